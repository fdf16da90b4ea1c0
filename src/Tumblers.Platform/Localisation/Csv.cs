using System.Text;

namespace Tumblers.Platform.Localisation;

/// <summary>
/// Reads comma-separated text as RFC 4180 has it: fields in double quotes may hold commas, line breaks
/// and doubled quotes; records end with CRLF or LF (a lone CR too); a UTF-8 byte-order mark at the start
/// is dropped, and so is one line break at the very end. A quote inside an unquoted field is kept as a
/// character, as spreadsheets write it when a cell starts with text.
/// </summary>
public static class Csv
{
    /// <summary>
    /// The records of <paramref name="text"/>, in order; an empty text has none. Throws
    /// <see cref="CsvFormatException"/> for a quoted field that never closes or that has text after its
    /// closing quote.
    /// </summary>
    public static List<CsvRow> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rows = new List<CsvRow>();
        var fields = new List<string>();
        var field = new StringBuilder();
        var start = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        if (start == text.Length)
        {
            return rows;
        }

        var line = 1;
        var rowLine = 1;
        var i = start;
        while (true)
        {
            if (i < text.Length && text[i] == '"' && field.Length == 0)
            {
                var quoteLine = line;
                i++;
                while (true)
                {
                    if (i >= text.Length)
                    {
                        throw new CsvFormatException(quoteLine, "a quoted field is never closed");
                    }

                    var c = text[i];
                    if (c == '"')
                    {
                        if (i + 1 < text.Length && text[i + 1] == '"')
                        {
                            field.Append('"');
                            i += 2;
                            continue;
                        }

                        i++;
                        break;
                    }

                    if (c == '\n' || (c == '\r' && (i + 1 >= text.Length || text[i + 1] != '\n')))
                    {
                        line++;
                    }

                    field.Append(c);
                    i++;
                }

                if (i < text.Length && text[i] != ',' && text[i] != '\r' && text[i] != '\n')
                {
                    throw new CsvFormatException(line, "text follows the closing quote of a field");
                }
            }

            while (i < text.Length && text[i] != ',' && text[i] != '\r' && text[i] != '\n')
            {
                field.Append(text[i]);
                i++;
            }

            fields.Add(field.ToString());
            field.Clear();
            if (i < text.Length && text[i] == ',')
            {
                i++;
                continue;
            }

            rows.Add(new CsvRow(rowLine, [.. fields]));
            fields.Clear();
            if (i >= text.Length)
            {
                break;
            }

            i += text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
            line++;
            rowLine = line;
            if (i >= text.Length)
            {
                break;
            }
        }

        return rows;
    }
}

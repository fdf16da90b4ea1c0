namespace Tumblers.Platform.Localisation;

/// <summary>A CSV text, or a table read from one, is malformed; <see cref="Line"/> says where (1-based).</summary>
public sealed class CsvFormatException : FormatException
{
    public CsvFormatException(int line, string problem)
        : base($"line {line}: {problem}")
    {
        Line = line;
        Problem = problem;
    }

    public int Line { get; }

    /// <summary>What is wrong, without the line.</summary>
    public string Problem { get; }
}

using System.Globalization;
using System.Reflection;
using Tumblers.Platform.Logging;

namespace Tumblers.Config;

/// <summary>
/// A typed row of an online sheet. Constructing one from a record (column name to that column's values)
/// fills every field marked with <see cref="ParseField"/>, public or not: enumerations by name, arrays
/// from all of the column's values, anything else from the first value with the invariant culture (a
/// point before decimals, no group separators), so a sheet reads the same on every machine. A missing column or a value that does not convert is logged
/// and leaves only that field at its default; an empty first value leaves it quietly.
/// </summary>
public abstract class BaseCsvData
{
    [ParseField("id")] public int Id;

    private readonly HashSet<string> _filled = new(StringComparer.Ordinal);

    /// <summary>
    /// True when the row gave the field named <paramref name="fieldName"/> a value; a missing column or an
    /// empty or unreadable cell leaves the field at its default and this false.
    /// </summary>
    public bool IsFilled(string fieldName) => _filled.Contains(fieldName);

    protected BaseCsvData(IReadOnlyDictionary<string, List<string?>> record)
    {
        ArgumentNullException.ThrowIfNull(record);
        foreach (var field in MarkedFieldsOf(GetType()))
        {
            Fill(field, record);
        }
    }

    /// <summary>The column names the row record <paramref name="rowType"/> is filled from, in field order.</summary>
    public static IReadOnlyList<string> ColumnsOf(Type rowType)
    {
        ArgumentNullException.ThrowIfNull(rowType);
        var fields = MarkedFieldsOf(rowType);
        var columns = new string[fields.Count];
        for (var i = 0; i < columns.Length; i++)
        {
            columns[i] = fields[i].GetCustomAttribute<ParseField>()!.Value;
        }

        return columns;
    }

    private static List<FieldInfo> MarkedFieldsOf(Type type)
    {
        // Private fields of a base class are only seen on that class, so each level is asked on its own;
        // the base comes first so the id is read before the row's own fields.
        var levels = new Stack<Type>();
        for (var level = type; level is not null && level != typeof(object); level = level.BaseType)
        {
            levels.Push(level);
        }

        var fields = new List<FieldInfo>();
        const BindingFlags own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        while (levels.Count > 0)
        {
            foreach (var field in levels.Pop().GetFields(own))
            {
                if (field.IsDefined(typeof(ParseField), inherit: false))
                {
                    fields.Add(field);
                }
            }
        }

        return fields;
    }

    private void Fill(FieldInfo field, IReadOnlyDictionary<string, List<string?>> record)
    {
        var key = field.GetCustomAttribute<ParseField>()!.Value;
        if (!record.TryGetValue(key, out var values))
        {
            Log.Error("Cant find '" + key + "' key for field '" + field.Name + "'");
            return;
        }

        if (values.Count == 0 || string.IsNullOrEmpty(values[0]))
        {
            return;
        }

        var type = field.FieldType;
        try
        {
            field.SetValue(this, type.IsArray ? ConvertAll(values, type.GetElementType()!) : ConvertOne(values[0]!, type));
            _filled.Add(field.Name);
        }
        catch (Exception exception) when (exception is FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            var shown = type.IsArray ? "[" + string.Join(", ", values) + "]" : values[0];
            Log.Exception(exception);
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Cant parse field '{0}' with key '{1}' value of '{2}' to type '{3}'",
                field.Name, key, shown, type));
        }
    }

    private static Array ConvertAll(List<string?> values, Type elementType)
    {
        var array = Array.CreateInstance(elementType, values.Count);
        for (var i = 0; i < values.Count; i++)
        {
            // Only a record's first row can leave a column without a value; later rows add non-empty cells.
            array.SetValue(values[i] is { } value ? ConvertOne(value, elementType) : null, i);
        }

        return array;
    }

    // Numbers are read without group separators: a sheet typed with a decimal comma ("2,5") is refused
    // rather than read as 25.
    private static object ConvertOne(string value, Type type) =>
        type.IsEnum ? Enum.Parse(type, value)
        : type == typeof(float) ? float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture)
        : type == typeof(double) ? double.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture)
        : type == typeof(decimal) ? decimal.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture)
        : Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
}

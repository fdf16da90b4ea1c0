using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tumblers.Save;

/// <summary>
/// The JSON form of everything the save store writes. Our own classes are written field by field:
/// public fields and the fields marked <see cref="SaveFieldAttribute"/>, named exactly as declared, base
/// class first and then in declaration order; properties are never written. Date-times are ISO-8601
/// (fractional seconds only when not zero; Z, an offset or nothing by kind), enums are integers, map keys
/// of int or enum are text (enum keys by name), nulls are written as null. On reading, missing members
/// keep the constructor's values, unknown members are skipped, a stored null never replaces a
/// collection the constructor created, a member named twice makes the text unreadable, a null number or
/// flag reads as 0 or false and a count beyond the 32-bit range as the nearest end of it (with a warning).
/// </summary>
public static class SaveJson
{
    /// <summary>Indented with two spaces and "\n" line ends: the form of records and containers.</summary>
    public static JsonSerializerOptions Indented { get; } = Create(writeIndented: true);

    /// <summary>The same conventions on one line, for small texts embedded in a record.</summary>
    public static JsonSerializerOptions Compact { get; } = Create(writeIndented: false);

    private static JsonSerializerOptions Create(bool writeIndented)
    {
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { WriteFieldsOnly } },
            WriteIndented = writeIndented,
            IndentCharacter = ' ',
            IndentSize = 2,
            NewLine = "\n",
            // Escapes quotes as \" rather than \u0022, so an embedded record stays readable in the store.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            PreferredObjectCreationHandling = JsonObjectCreationHandling.Replace,
            // A NaN progress must not make every later write throw.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // The last of two copies would otherwise win without a word, and the first is lost at the next write.
            AllowDuplicateProperties = false,
        };
        foreach (var converter in SaveJsonConverters.All)
        {
            options.Converters.Add(converter);
        }

        options.MakeReadOnly(populateMissingResolver: false);
        return options;
    }

    private static void WriteFieldsOnly(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object || IsFrameworkType(typeInfo.Type))
        {
            return;
        }

        typeInfo.Properties.Clear();
        foreach (var field in PersistedFields(typeInfo.Type))
        {
            var property = typeInfo.CreateJsonPropertyInfo(field.FieldType, field.Name);
            property.Get = field.GetValue;
            property.Set = IsCollection(field.FieldType) ? KeepConstructedWhenNull(field) : field.SetValue;
            typeInfo.Properties.Add(property);
        }

        if (typeInfo.CreateObject is null && !typeInfo.Type.IsAbstract)
        {
            var constructor = typeInfo.Type.GetConstructor(
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (constructor is not null)
            {
                typeInfo.CreateObject = () => constructor.Invoke(null);
            }
        }
    }

    // A stored null for a list or map would otherwise replace the constructor's empty collection and
    // surface later as a crash in the service that owns the record; it reads as "no items" instead.
    private static Action<object, object?> KeepConstructedWhenNull(FieldInfo field) => (target, value) =>
    {
        if (value is not null)
        {
            field.SetValue(target, value);
        }
    };

    /// <summary>
    /// Replaces every null item of the lists, arrays and maps held by <paramref name="record"/> (and by the
    /// objects inside it) with that item type's default: the empty text, or a new object made by its
    /// parameterless constructor. Returns how many items were replaced.
    /// </summary>
    public static int ReplaceNullItems(object record) => ReplaceNullItems(record, depth: 0);

    private const int MaxDepth = 32;

    private static int ReplaceNullItems(object target, int depth)
    {
        if (depth > MaxDepth || IsFrameworkType(target.GetType()))
        {
            return 0;
        }

        var replaced = 0;
        foreach (var field in PersistedFields(target.GetType()))
        {
            if (field.FieldType.IsValueType || field.GetValue(target) is not { } value)
            {
                continue;
            }

            replaced += value switch
            {
                string => 0,
                System.Collections.IDictionary map => ReplaceNullValues(map, depth),
                System.Collections.IList list => ReplaceNullItems(list, depth),
                _ => ReplaceNullItems(value, depth + 1),
            };
        }

        return replaced;
    }

    private static int ReplaceNullItems(System.Collections.IList list, int depth)
    {
        var itemType = list.GetType().IsArray
            ? list.GetType().GetElementType()!
            : list.GetType().GetGenericArguments() is [var single] ? single : typeof(object);
        var replaced = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is { } item)
            {
                replaced += NestedNullItems(item, depth);
            }
            else if (DefaultOf(itemType) is { } fallback)
            {
                list[i] = fallback;
                replaced++;
            }
        }

        return replaced;
    }

    private static int ReplaceNullValues(System.Collections.IDictionary map, int depth)
    {
        var valueType = map.GetType().GetGenericArguments() is [_, var second] ? second : typeof(object);
        var replaced = 0;
        List<object>? nullKeys = null;
        foreach (System.Collections.DictionaryEntry entry in map)
        {
            if (entry.Value is { } item)
            {
                replaced += NestedNullItems(item, depth);
            }
            else
            {
                (nullKeys ??= []).Add(entry.Key);
            }
        }

        foreach (var key in nullKeys ?? [])
        {
            if (DefaultOf(valueType) is { } fallback)
            {
                map[key] = fallback;
                replaced++;
            }
        }

        return replaced;
    }

    private static int NestedNullItems(object item, int depth) => item switch
    {
        string => 0,
        System.Collections.IDictionary map => ReplaceNullValues(map, depth + 1),
        System.Collections.IList list => ReplaceNullItems(list, depth + 1),
        _ when item.GetType().IsValueType => 0,
        _ => ReplaceNullItems(item, depth + 1),
    };

    private static object? DefaultOf(Type type)
    {
        if (type == typeof(string))
        {
            return string.Empty;
        }

        if (type.IsValueType || type.IsAbstract || type.IsInterface)
        {
            return null;
        }

        return type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.Invoke(null);
    }

    private static List<FieldInfo> PersistedFields(Type type)
    {
        var hierarchy = new List<Type>();
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            hierarchy.Add(current);
        }

        var fields = new List<FieldInfo>();
        for (var level = hierarchy.Count - 1; level >= 0; level--)
        {
            var declared = hierarchy[level].GetFields(
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Metadata order is declaration order; GetFields does not promise it.
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in declared)
            {
                if (field.IsPublic || field.IsDefined(typeof(SaveFieldAttribute), inherit: false))
                {
                    fields.Add(field);
                }
            }
        }

        return fields;
    }

    private static bool IsCollection(Type type) =>
        type != typeof(string) && typeof(System.Collections.IEnumerable).IsAssignableFrom(type);

    private static bool IsFrameworkType(Type type)
    {
        var assembly = type.Assembly;
        if (assembly == typeof(object).Assembly)
        {
            return true;
        }

        var name = assembly.GetName().Name;
        return name is not null && (name.StartsWith("System.", StringComparison.Ordinal) ||
                                    name.StartsWith("Microsoft.", StringComparison.Ordinal));
    }
}

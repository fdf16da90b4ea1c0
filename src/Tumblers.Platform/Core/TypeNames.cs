/*
 * Builds a type's display name by recursing through its generic arguments and its declaring types,
 * leaving out namespaces.
 */
namespace Tumblers.Platform.Core;

/// <summary>Readable type names for error and log messages ("Timer.Factory", "MemoryPool&lt;Popup&gt;").</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        // A generic type's parameter has that type as its DeclaringType, so going on would recurse
        // without end.
        if (type.IsGenericParameter)
        {
            return type.Name;
        }

        var name = type.Name;
        var tick = name.IndexOf('`');
        // Cuts the arity suffix, so "List`1" becomes "List".
        if (tick >= 0)
        {
            name = name[..tick];
        }

        if (type.IsGenericType)
        {
            var arguments = type.GetGenericArguments();
            var parts = new string[arguments.Length];
            for (var i = 0; i < arguments.Length; i++)
            {
                parts[i] = Of(arguments[i]);
            }

            name += "<" + string.Join(", ", parts) + ">";
        }

        return type.DeclaringType is { } outer ? Of(outer) + "." + name : name;
    }
}

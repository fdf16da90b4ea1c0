using System.Collections.Concurrent;
using System.Reflection;

namespace Tumblers.Platform.Core;

/// <summary>
/// What the container needs to know to build and inject one type: the constructor it calls, the
/// [Inject] members it fills and the OnInject methods it runs. Worked out once per type and shared by
/// every container, so injecting hundreds of scene objects of one type costs no reflection scans.
/// </summary>
internal sealed class InjectionPlan
{
    private const BindingFlags DeclaredInstanceMembers =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Tests build containers on several threads at once, so the shared cache must take concurrent readers.
    private static readonly ConcurrentDictionary<Type, InjectionPlan> _plans = new();
    private static readonly Func<Type, InjectionPlan> _create = type => new InjectionPlan(type);

    private readonly ConstructorInfo? _constructor;
    private readonly string? _constructorProblem;

    private InjectionPlan(Type type)
    {
        Type = type;
        Name = TypeNames.Of(type);
        (_constructor, _constructorProblem) = PickConstructor(type);
        Parameters = _constructor?.GetParameters() ?? [];
        Members = FindMembers(type);
        OnInjectMethods = FindOnInjectMethods(type);
    }

    public Type Type { get; }

    /// <summary>The readable name used in messages.</summary>
    public string Name { get; }

    public ParameterInfo[] Parameters { get; }

    /// <summary>The [Inject] fields and properties, base classes first.</summary>
    public InjectedMember[] Members { get; }

    /// <summary>The OnInject methods to call, base classes first.</summary>
    public MethodInfo[] OnInjectMethods { get; }

    public static InjectionPlan For(Type type) =>
        _plans.TryGetValue(type, out var plan) ? plan : _plans.GetOrAdd(type, _create);

    /// <summary>Calls the chosen constructor; exceptions it throws come out unwrapped.</summary>
    public object Construct(object?[] arguments)
    {
        if (_constructor is null)
        {
            throw new InvalidOperationException(_constructorProblem);
        }

        return _constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, arguments, null);
    }

    /// <summary>Throws the reason the type cannot be constructed, if there is one.</summary>
    public void EnsureConstructible()
    {
        if (_constructor is null)
        {
            throw new InvalidOperationException(_constructorProblem);
        }
    }

    private static (ConstructorInfo?, string?) PickConstructor(Type type)
    {
        var name = TypeNames.Of(type);
        if (type.IsInterface || type.IsAbstract)
        {
            return (null, $"{name} is abstract and cannot be constructed.");
        }

        if (type.IsValueType)
        {
            return (null, $"{name} is a value type; bind an instance of it instead.");
        }

        var constructors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
        if (constructors.Length == 0)
        {
            return (null, $"{name} has no public constructor.");
        }

        ConstructorInfo? best = null;
        var bestCount = -1;
        var tie = false;
        foreach (var constructor in constructors)
        {
            var count = constructor.GetParameters().Length;
            if (count > bestCount)
            {
                best = constructor;
                bestCount = count;
                tie = false;
            }
            else if (count == bestCount)
            {
                tie = true;
            }
        }

        return tie
            ? (null, $"{name} has several public constructors with {bestCount} parameters; keep one of them.")
            : (best, null);
    }

    private static InjectedMember[] FindMembers(Type type)
    {
        var members = new List<InjectedMember>();
        foreach (var level in BaseFirst(type))
        {
            foreach (var field in level.GetFields(DeclaredInstanceMembers))
            {
                if (field.GetCustomAttribute<InjectAttribute>() is { } inject)
                {
                    members.Add(new InjectedMember(field.FieldType, field.Name, inject.Optional, field, null));
                }
            }

            foreach (var property in level.GetProperties(DeclaredInstanceMembers))
            {
                if (property.GetCustomAttribute<InjectAttribute>() is not { } inject)
                {
                    continue;
                }

                var setter = property.GetSetMethod(nonPublic: true) ?? throw new InvalidOperationException(
                    $"{TypeNames.Of(level)}.{property.Name} is marked [Inject] but has no setter.");
                members.Add(new InjectedMember(property.PropertyType, property.Name, inject.Optional, null, setter));
            }
        }

        return [.. members];
    }

    private static MethodInfo[] FindOnInjectMethods(Type type)
    {
        var methods = new List<MethodInfo>();
        foreach (var level in BaseFirst(type))
        {
            var method = level.GetMethod("OnInject", DeclaredInstanceMembers, Type.EmptyTypes);

            // An override is reached through its base's virtual call; calling it too would run it twice.
            if (method is not null && method.GetBaseDefinition() == method)
            {
                methods.Add(method);
            }
        }

        return [.. methods];
    }

    private static List<Type> BaseFirst(Type type)
    {
        var levels = new List<Type>();
        for (var level = type; level is not null && level != typeof(object); level = level.BaseType)
        {
            levels.Add(level);
        }

        levels.Reverse();
        return levels;
    }
}

/// <summary>One [Inject] field or property of a type.</summary>
internal readonly record struct InjectedMember(
    Type MemberType, string Name, bool Optional, FieldInfo? Field, MethodInfo? Setter)
{
    public string Describe() => Field is not null ? $"field '{Name}'" : $"property '{Name}'";

    public void Set(object target, object? value)
    {
        if (Field is not null)
        {
            Field.SetValue(target, value);
        }
        else
        {
            Setter!.Invoke(target, BindingFlags.DoNotWrapExceptions, null, [value], null);
        }
    }
}

namespace Tumblers.Platform.Core;

/// <summary>
/// Marks a field (public or not) that the container fills when it injects the object. After the
/// fields, the container calls a method named <c>OnInject</c> taking no parameters, if the object has one.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>When true, a field whose type is not bound stays null instead of failing the injection.</summary>
    public bool Optional { get; init; }
}

namespace Tumblers.Save;

/// <summary>
/// Marks a non-public field of a save record as stored. Public fields are always stored; properties never are.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class SaveFieldAttribute : Attribute;

namespace Tumblers.Config;

/// <summary>Marks a field of a <see cref="BaseCsvData"/> row record as filled from the sheet column <see cref="Value"/>.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class ParseField : Attribute
{
    public ParseField(string value) => Value = value;

    /// <summary>The column name, matched exactly (case included).</summary>
    public string Value { get; }
}

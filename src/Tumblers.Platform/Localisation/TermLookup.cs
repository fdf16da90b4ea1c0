namespace Tumblers.Platform.Localisation;

/// <summary>
/// The answer of a term lookup. <see cref="Found"/> is true when the language has a text for the term;
/// otherwise <see cref="Text"/> is the source language's text (the table's first language) when there
/// is one, else empty.
/// </summary>
public readonly record struct TermLookup(bool Found, string Text);

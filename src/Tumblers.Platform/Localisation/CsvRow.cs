namespace Tumblers.Platform.Localisation;

/// <summary>One record of a CSV text: its fields and the 1-based line it starts on.</summary>
public readonly record struct CsvRow(int Line, string[] Fields);

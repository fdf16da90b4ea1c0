namespace Tumblers.Level;

/// <summary>A pair of whole numbers <see cref="X"/> and <see cref="Y"/>; each use says whether Y is included.</summary>
public readonly record struct IntRange(int X, int Y);

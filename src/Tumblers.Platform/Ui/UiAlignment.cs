namespace Tumblers.Platform.Ui;

/// <summary>Where a block sits inside a larger box: a row (upper, middle, lower) and a column (left, center, right).</summary>
public enum UiAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

namespace Tumblers.Platform.Ui;

/// <summary>Which way the value of a slider or scrollbar grows on screen.</summary>
public enum SlideDirection
{
    LeftToRight,
    RightToLeft,
    TopToBottom,
    BottomToTop,
}

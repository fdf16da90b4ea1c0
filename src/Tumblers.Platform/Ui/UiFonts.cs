namespace Tumblers.Platform.Ui;

/// <summary>
/// The faces every backend offers under fixed handles, so a game can pick a face before any window exists.
/// Headless runs measure all of them with the same fixed metrics.
/// </summary>
public static class UiFonts
{
    /// <summary>Body text; the default handle (0) draws with it too.</summary>
    public static readonly UiFont Regular = new(1);

    public static readonly UiFont Bold = new(2);

    /// <summary>Titles: a rounded bold face where the system has one, else the bold.</summary>
    public static readonly UiFont Title = new(3);
}

namespace Tumblers.Skins;

/// <summary>The bonus skin's progress before and after the last step, which the results screen animates.</summary>
public sealed class BonusSkinInfo
{
    public string SkinId = string.Empty;

    public float BeginProgress;

    public float CurProgress;
}

namespace Tumblers.Level;

/// <summary>One level of the game: its scene, its texts and pictures, its kind.</summary>
public sealed class CommonLevelInfo
{
    public string IdLevel = string.Empty;

    /// <summary>The level's name in analytics events.</summary>
    public string NameForAnalytic = string.Empty;

    /// <summary>The name of the level's scene.</summary>
    public string ScenePath = string.Empty;

    /// <summary>Term of the level's title.</summary>
    public string LevelName = string.Empty;

    /// <summary>Term of the rules text of the level info window.</summary>
    public string DescRulse = string.Empty;

    /// <summary>Term of the short rule line of the level HUD.</summary>
    public string DescShortRulse = string.Empty;

    /// <summary>Term of the condition caption of the level HUD; the level adds its counts.</summary>
    public string TemplateCondition = string.Empty;

    /// <summary>The preview picture (an asset name).</summary>
    public string? Preview;

    /// <summary>The level's icon in the result summary (an asset name).</summary>
    public string? Icon;

    public TypeAwards TypeAwards;

    public CharactersSettings CharactersSettings = new();

    public TypeLevel TypeLevel;
}

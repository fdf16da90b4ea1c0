namespace Tumblers.Setting;

/// <summary>How much the world's drawing costs: Low leaves out the hazards' outlines, High draws the full look.</summary>
public enum GraphicsQuality
{
    Low = 0,
    High = 1,
}

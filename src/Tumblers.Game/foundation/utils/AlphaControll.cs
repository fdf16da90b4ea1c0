/// <summary>Opacity of an on-screen control while idle and while held.</summary>
public sealed class AlphaControll
{
    public float idleAlpha = 0.5f;

    public float pressedAlpha = 1f;

    /// <summary>The opacity to draw with.</summary>
    public float AlphaFor(bool pressed) => pressed ? pressedAlpha : idleAlpha;
}

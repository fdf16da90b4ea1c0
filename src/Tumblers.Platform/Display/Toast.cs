using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Display;

/// <summary>
/// A short text notice over the game that goes away by itself, one at a time (a phone's toast). The UI
/// layer draws it from <see cref="Text"/> while <see cref="IsShowing"/>; the engine counts it down in real
/// time once per frame. Main thread only.
/// </summary>
public sealed class Toast
{
    /// <summary>How long a long notice stays, in seconds.</summary>
    public const float LongSeconds = 3.5f;

    /// <summary>How long a short notice stays, in seconds.</summary>
    public const float ShortSeconds = 2f;

    /// <summary>The notice on screen, or the last one shown once it is gone; empty before the first.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Seconds of real time until the notice goes; 0 when none is shown.</summary>
    public float SecondsLeft { get; private set; }

    public bool IsShowing => SecondsLeft > 0f;

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/>, replacing any notice on screen.</summary>
    public void Show(string text, float seconds = LongSeconds)
    {
        ArgumentNullException.ThrowIfNull(text);
        Text = text;
        SecondsLeft = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        Log.Info("Toast: " + text);
    }

    /// <summary>Counts the notice down by <paramref name="unscaledDeltaTime"/> seconds.</summary>
    public void Advance(float unscaledDeltaTime)
    {
        if (SecondsLeft > 0f)
        {
            SecondsLeft = Math.Max(0f, SecondsLeft - unscaledDeltaTime);
        }
    }
}

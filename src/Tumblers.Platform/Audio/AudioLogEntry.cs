namespace Tumblers.Platform.Audio;

/// <summary>What happened to a source, as recorded in <see cref="AudioSystem.PlaybackLog"/>.</summary>
public enum AudioLogKind
{
    /// <summary>Play started the clip from its beginning.</summary>
    Started = 0,

    /// <summary>Stop (or a clip change, or the followed object going away) cut it off.</summary>
    Stopped = 1,

    /// <summary>A non-looping clip played to its end.</summary>
    Ended = 2,

    Paused = 3,

    Resumed = 4,
}

/// <summary>
/// One playback event: what happened, the source's and clip's names, and when, in seconds of audio time
/// (the sum of the frame times given to <see cref="AudioSystem.Update"/>).
/// </summary>
public readonly record struct AudioLogEntry(AudioLogKind Kind, string Source, string Clip, double Time);

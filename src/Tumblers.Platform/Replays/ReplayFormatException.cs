namespace Tumblers.Platform.Replays;

/// <summary>A replay file that cannot be read: not a replay, of an unknown format version, cut short or damaged.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

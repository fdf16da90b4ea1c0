using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Audio;

/// <summary>
/// Makes audio sources and runs them: <see cref="Update"/>, once per frame on the main thread, advances
/// every playing source's clock (so a clip ends on time even when nothing is heard), follows the objects
/// sources are attached to and applies pan and distance attenuation relative to the <see cref="Listener"/>.
/// Built over the sound device, or silent when there is none; both keep the same timing and the same
/// <see cref="PlaybackLog"/>. Dispose releases the sources, the uploaded clips and the device.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>How many entries the playback log keeps; older ones are dropped.</summary>
    public const int PlaybackLogCapacity = 1024;

    private readonly AudioBackend _backend;
    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioSource> _active = [];

    // Full size from the start: growing it while sounds play would allocate in the frames that play them.
    private readonly List<AudioLogEntry> _playbackLog = new(PlaybackLogCapacity);

    private float _masterVolume = 1f;
    private double _time;
    private bool _disposed;

    internal AudioSystem(AudioBackend backend) => _backend = backend;

    /// <summary>
    /// The audio of a run: silent when <paramref name="headless"/> or when the sound device cannot be
    /// opened (the reason is logged), else the device. Never throws for a missing device.
    /// </summary>
    public static AudioSystem Create(bool headless)
    {
        if (headless)
        {
            Log.Info("Audio plays silently in a headless run");
            return CreateSilent();
        }

        // Without a sound card the device probe fills the console with sound-library complaints; Linux
        // lists its cards, so a machine with none goes silent without asking.
        if (OperatingSystem.IsLinux() && !HasLinuxSoundCard())
        {
            Log.Warning("No sound card found; sounds play silently");
            return CreateSilent();
        }

        var device = RaylibAudioBackend.TryOpen();
        if (device is null)
        {
            Log.Warning("No audio device is ready; sounds play silently");
            return CreateSilent();
        }

        Log.Info("Audio plays on the sound device");
        return new AudioSystem(device);
    }

    private static bool HasLinuxSoundCard()
    {
        try
        {
            // Sound servers (PulseAudio, PipeWire) run on top of these cards too.
            return File.Exists("/proc/asound/cards") &&
                   !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>An audio system that is never heard, with the same timing as a real one.</summary>
    public static AudioSystem CreateSilent() => new(new SilentAudioBackend());

    /// <summary>True when nothing is heard (headless, or no device).</summary>
    public bool IsSilent => _backend.IsSilent;

    /// <summary>Where positional sources are heard from.</summary>
    public AudioListener Listener { get; } = new();

    /// <summary>A factor in [0, 1] on every source's volume.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sources made and not destroyed.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>How many sources are playing or paused.</summary>
    public int ActiveCount => _active.Count;

    /// <summary>Seconds of audio time: the sum of the frame times given to <see cref="Update"/>.</summary>
    public double Time => _time;

    /// <summary>The latest starts, stops and ends, oldest first (at most <see cref="PlaybackLogCapacity"/>).</summary>
    public IReadOnlyList<AudioLogEntry> PlaybackLog => _playbackLog;

    /// <summary>Forgets the playback log.</summary>
    public void ClearPlaybackLog() => _playbackLog.Clear();

    /// <summary>A new, still source: flat, volume 1, pitch 1, not looping, min distance 1 and max distance 50.</summary>
    public AudioSource CreateSource(string name = "Audio Source")
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var source = new AudioSource(this, _backend.CreateVoice(), name);
        _sources.Add(source);
        return source;
    }

    /// <summary>Stops <paramref name="source"/> and releases it; destroying it twice does nothing.</summary>
    public void Destroy(AudioSource source)
    {
        if (source.IsDestroyed || _disposed)
        {
            return;
        }

        source.MarkDestroyed();
        _sources.Remove(source);
    }

    /// <summary>
    /// Advances the sources by <paramref name="deltaSeconds"/> of real time (pass the unscaled frame time:
    /// sound does not slow down with the game clock). Call it after the listener was placed for the frame.
    /// </summary>
    public void Update(float deltaSeconds)
    {
        if (_disposed)
        {
            return;
        }

        var delta = float.IsFinite(deltaSeconds) && deltaSeconds > 0f ? deltaSeconds : 0f;
        _time += delta;

        // Backwards, because a source that ends takes itself out of the list by swapping with the last one.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            _active[i].Advance(delta, _masterVolume);
        }

        _backend.Update();
    }

    /// <summary>Destroys every source and lets go of the device.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            _sources[i].MarkDestroyed();
        }

        _sources.Clear();
        _backend.Dispose();
        _disposed = true;
    }

    internal void Activate(AudioSource source)
    {
        if (source.ActiveIndex < 0)
        {
            source.ActiveIndex = _active.Count;
            _active.Add(source);
        }
    }

    internal void Deactivate(AudioSource source)
    {
        var index = source.ActiveIndex;
        if (index < 0)
        {
            return;
        }

        var last = _active[^1];
        _active[index] = last;
        last.ActiveIndex = index;
        _active.RemoveAt(_active.Count - 1);
        source.ActiveIndex = -1;
    }

    internal void Record(AudioLogKind kind, AudioSource source)
    {
        if (_playbackLog.Count == PlaybackLogCapacity)
        {
            _playbackLog.RemoveRange(0, PlaybackLogCapacity / 2);
        }

        _playbackLog.Add(new AudioLogEntry(kind, source.Name, source.Clip?.Name ?? string.Empty, _time));
    }
}

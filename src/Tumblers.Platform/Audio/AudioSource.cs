using System.Numerics;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Audio;

/// <summary>
/// Plays one clip at a time, flat or positional. Made by <see cref="AudioSystem.CreateSource"/> and
/// reusable until destroyed; the system advances it every frame, so a non-looping clip stops playing
/// after its length divided by its pitch, whether or not a device is heard. Main thread only.
/// </summary>
public sealed class AudioSource
{
    /// <summary>The lowest and highest pitch a source plays at.</summary>
    public const float MinPitch = 0.05f, MaxPitch = 4f;

    private readonly AudioSystem _system;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private bool _loop;
    private bool _enabled = true;
    private Vector3 _position;

    internal AudioSource(AudioSystem system, AudioVoice voice, string name)
    {
        _system = system;
        Voice = voice;
        Name = name;
    }

    /// <summary>The name the playback log shows.</summary>
    public string Name { get; set; }

    /// <summary>The clip Play starts; changing it stops a playing source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (!ReferenceEquals(_clip, value))
            {
                Stop();
                _clip = value;
            }
        }
    }

    /// <summary>Loudness in [0, 1] before distance attenuation; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, which also shifts the pitch: 2 plays an octave higher in half the time. Clamped to [<see cref="MinPitch"/>, <see cref="MaxPitch"/>].</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
    }

    /// <summary>Whether the clip starts again at its end instead of stopping.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop != value)
            {
                _loop = value;
                if (IsPlaying || IsPaused)
                {
                    Voice.LoopChanged(value);
                }
            }
        }
    }

    /// <summary>0 plays flat (full volume, centred), 1 fully positional relative to the listener; clamped to [0, 1].</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The world position the sound comes from: the followed transform's position while
    /// <see cref="Follow"/> is set, else the position last assigned.
    /// </summary>
    public Vector3 Position
    {
        get => Follow is { } follow ? follow.Position : _position;
        set => _position = value;
    }

    /// <summary>
    /// A transform the sound comes from, read every frame; null for a fixed <see cref="Position"/>. When
    /// its object is destroyed the source stops and lets go of it.
    /// </summary>
    public Transform? Follow { get; set; }

    /// <summary>Up to this distance (world units) the sound is heard at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>From this distance (world units) on the sound is no longer heard.</summary>
    public float MaxDistance { get; set; } = 50f;

    /// <summary>A disabled source does not play; disabling it stops it.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
            {
                Stop();
            }
        }
    }

    /// <summary>True from Play until the clip ends or the source is stopped; false while paused.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>The playing position within the clip, in seconds of the clip (it runs at <see cref="Pitch"/> times real time).</summary>
    public float Time { get; private set; }

    /// <summary>The volume and pan applied in the last update.</summary>
    public SpatialMix Mix { get; private set; } = SpatialMix.Flat;

    /// <summary>True once destroyed; a destroyed source ignores every request.</summary>
    public bool IsDestroyed { get; private set; }

    internal AudioVoice Voice { get; }

    /// <summary>Where the system keeps this source among the active ones; −1 when neither playing nor paused.</summary>
    internal int ActiveIndex { get; set; } = -1;

    /// <summary>Starts the clip from its beginning (again, if it was playing).</summary>
    public void Play()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (_clip is null)
        {
            Log.Warning($"Audio source {Name} has no clip to play");
            return;
        }

        if (!_enabled)
        {
            Log.Warning($"Audio source {Name} is disabled and cannot play");
            return;
        }

        if (IsPlaying || IsPaused)
        {
            Voice.Stop();
        }

        IsPlaying = true;
        IsPaused = false;
        Time = 0f;
        UpdateMix();
        Voice.Play(_clip, _loop, HeardVolume * _system.MasterVolume, Mix.Pan, _pitch);
        _system.Activate(this);
        _system.Record(AudioLogKind.Started, this);
    }

    /// <summary>Stops playing and rewinds; nothing happens when the source is already still.</summary>
    public void Stop() => Halt(AudioLogKind.Stopped);

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
            Voice.Pause();
            _system.Record(AudioLogKind.Paused, this);
        }
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
            Voice.Resume();
            _system.Record(AudioLogKind.Resumed, this);
        }
    }

    /// <summary>Stops the source and gives back its voice; the same as <see cref="AudioSystem.Destroy"/>.</summary>
    public void Destroy() => _system.Destroy(this);

    public override string ToString() => Name;

    internal void Advance(float deltaSeconds, float masterVolume)
    {
        if (Follow is { } follow && !follow.GameObject.IsAlive)
        {
            _position = follow.Position;
            Follow = null;
            Stop();
            return;
        }

        if (!IsPlaying)
        {
            return;
        }

        var length = _clip!.Length;
        Time += deltaSeconds * _pitch;
        if (Time >= length)
        {
            if (!_loop || length <= 0f)
            {
                Halt(AudioLogKind.Ended);
                return;
            }

            Time %= length;
            Voice.Wrapped();
        }

        UpdateMix();
        Voice.Apply(HeardVolume * masterVolume, Mix.Pan, _pitch);
    }

    internal void MarkDestroyed()
    {
        Halt(AudioLogKind.Stopped);
        IsDestroyed = true;
        Follow = null;
        Voice.Release();
    }

    private float HeardVolume => _volume * Mix.Gain;

    private void UpdateMix() =>
        Mix = _spatialBlend == 0f
            ? SpatialMix.Flat
            : SpatialMix.Of(_system.Listener, Position, _spatialBlend, MinDistance, MaxDistance);

    private void Halt(AudioLogKind kind)
    {
        if (!IsPlaying && !IsPaused)
        {
            return;
        }

        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
        Voice.Stop();
        _system.Deactivate(this);
        _system.Record(kind, this);
    }
}

using Raylib_cs;
using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Audio;

/// <summary>
/// Sources heard through raylib's audio device. Each clip is uploaded once, on its first play, as a raylib
/// sound; every voice plays it through its own alias, so many sources can play one clip at once. Looping
/// voices stream instead, which lets a loop run on without a gap at its seam.
/// </summary>
internal sealed class RaylibAudioBackend : AudioBackend
{
    /// <summary>Frames per stream refill: about 93 ms, several frames of slack before a stream runs dry.</summary>
    public const int StreamChunkFrames = 4096;

    private readonly Dictionary<AudioClip, Sound> _uploaded = [];
    private readonly List<RaylibAudioVoice> _voices = [];

    private RaylibAudioBackend()
    {
    }

    public override string Name => "raylib";

    public override bool IsSilent => false;

    /// <summary>Opens the default sound device; null when there is none or it is not ready (raylib logs why).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                return null;
            }

            Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
            return new RaylibAudioBackend();
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Exception(exception, "The audio library could not be loaded: " + exception.Message);
            return null;
        }
    }

    public override AudioVoice CreateVoice()
    {
        var voice = new RaylibAudioVoice(this);
        _voices.Add(voice);
        return voice;
    }

    public override void Update()
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            _voices[i].Refill();
        }
    }

    public override void Dispose()
    {
        // Releasing a voice takes it out of the list.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            _voices[i].Release();
        }

        foreach (var sound in _uploaded.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _uploaded.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>The device copy of <paramref name="clip"/>, uploaded on first use.</summary>
    internal Sound SoundOf(AudioClip clip)
    {
        if (!_uploaded.TryGetValue(clip, out var sound))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", WaveFile.Encode(clip));
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            _uploaded.Add(clip, sound);
        }

        return sound;
    }

    internal void Forget(RaylibAudioVoice voice) => _voices.Remove(voice);
}

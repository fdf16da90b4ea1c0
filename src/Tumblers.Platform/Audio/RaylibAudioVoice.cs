/*
 * Plays one source either as a one-shot through a raylib sound alias or as a loop through an audio
 * stream. Play picks the channel, and _streaming then tells Stop, Pause, Resume and Apply which of
 * the two to act on. A stream has to be fed: the backend's Update calls Refill, which has
 * FillChunk copy the clip's next samples into _chunk and hands them to raylib. Alias and stream
 * are both kept between plays and given back in Release, after which Play does nothing.
 */
using Raylib_cs;

namespace Tumblers.Platform.Audio;

/// <summary>
/// One source's channel on the raylib device: an alias of the clip's uploaded sound for one-shot plays,
/// or an audio stream fed from the clip for loops.
/// </summary>
internal sealed unsafe class RaylibAudioVoice(RaylibAudioBackend backend) : AudioVoice
{
    private Sound _alias;
    /// <summary>
    /// Non-null exactly while _alias is loaded, so it doubles as the check before any call on the
    /// alias.
    /// </summary>
    private AudioClip? _aliasClip;
    private AudioStream _stream;
    private bool _hasStream;
    private float[]? _chunk;
    private AudioClip? _streamClip;
    /// <summary>
    /// Index of the next sample of _streamClip to copy; it may equal the clip's length, and
    /// FillChunk then wraps it or writes silence.
    /// </summary>
    private int _cursor;
    private bool _streaming;
    private bool _loop;
    private bool _released;
    /// <summary>
    /// The mix last sent to the device, with pan in raylib's scale. NaN equals nothing, not even
    /// itself, so the next Apply is sure to send its values.
    /// </summary>
    private float _volume = -1f, _pan = float.NaN, _pitch = -1f;

    public override void Play(AudioClip clip, bool loop, float volume, float pan, float pitch)
    {
        if (_released)
        {
            return;
        }

        // Must come before the channel is chosen: Stop goes by the old _streaming, and a one-shot
        // still sounding would otherwise play on under a new loop.
        Stop();
        _loop = loop;
        // A newly loaded alias or stream has not been given the old mix, so the remembered one is
        // dropped; otherwise an equal mix would be skipped below.
        _volume = -1f;
        _pan = float.NaN;
        _pitch = -1f;
        if (loop)
        {
            StartStream(clip);
            // Needs StartStream to have set _streaming, and comes before the start so that the
            // first samples are heard with the right mix.
            Apply(volume, pan, pitch);
            Raylib.PlayAudioStream(_stream);
        }
        else
        {
            UseAliasOf(clip);
            Apply(volume, pan, pitch);
            Raylib.PlaySound(_alias);
        }
    }

    public override void Stop()
    {
        if (_streaming)
        {
            Raylib.StopAudioStream(_stream);
            _streaming = false;
        }
        else if (_aliasClip is not null)
        {
            Raylib.StopSound(_alias);
        }
    }

    public override void Pause()
    {
        if (_streaming)
        {
            Raylib.PauseAudioStream(_stream);
        }
        else if (_aliasClip is not null)
        {
            Raylib.PauseSound(_alias);
        }
    }

    public override void Resume()
    {
        if (_streaming)
        {
            Raylib.ResumeAudioStream(_stream);
        }
        else if (_aliasClip is not null)
        {
            Raylib.ResumeSound(_alias);
        }
    }

    public override void Apply(float volume, float pan, float pitch)
    {
        // raylib reads pan as the share of the left channel: 1 is full left, 0.5 the centre.
        var devicePan = 0.5f - pan * 0.5f;
        // This runs every frame, so raylib is called only when something changed. As an example, a
        // pan of -0.5 becomes 0.5 + 0.25 = 0.75 here.
        if (volume == _volume && devicePan == _pan && pitch == _pitch)
        {
            return;
        }

        _volume = volume;
        _pan = devicePan;
        _pitch = pitch;
        if (_streaming)
        {
            Raylib.SetAudioStreamVolume(_stream, volume);
            Raylib.SetAudioStreamPan(_stream, devicePan);
            Raylib.SetAudioStreamPitch(_stream, pitch);
        }
        else if (_aliasClip is not null)
        {
            Raylib.SetSoundVolume(_alias, volume);
            Raylib.SetSoundPan(_alias, devicePan);
            Raylib.SetSoundPitch(_alias, pitch);
        }
    }

    /// <summary>
    /// FillChunk reads the flag at the clip's end, so a stream whose loop is turned off plays to
    /// that end and then goes silent.
    /// </summary>
    public override void LoopChanged(bool loop) => _loop = loop;

    /// <summary>
    /// Does nothing for a stream, because FillChunk has already wrapped the cursor on its own.
    /// </summary>
    public override void Wrapped()
    {
        // A clip started as a one-shot and switched to looping afterwards has no stream: start it over.
        if (!_streaming && _aliasClip is not null)
        {
            Raylib.PlaySound(_alias);
        }
    }

    public override void Release()
    {
        if (_released)
        {
            return;
        }

        Stop();
        if (_aliasClip is not null)
        {
            // The alias shares the sample data of the backend's uploaded sound, so it has to go
            // first; the backend's Dispose releases its voices before it unloads sounds.
            Raylib.UnloadSoundAlias(_alias);
            _aliasClip = null;
        }

        if (_hasStream)
        {
            Raylib.UnloadAudioStream(_stream);
            _hasStream = false;
        }

        _released = true;
        // Takes this voice out of the list that Update walks, so it is not refilled again.
        backend.Forget(this);
    }

    /// <summary>Tops up the stream's free buffers with the next frames of the clip, wrapping while looping.</summary>
    public void Refill()
    {
        if (!_streaming)
        {
            return;
        }

        // More than one buffer may have run out since the last call, so this goes on until raylib
        // has none free. The stream is mono, so one float is one frame.
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            FillChunk();
            fixed (float* frames = _chunk)
            {
                Raylib.UpdateAudioStream(_stream, frames, RaylibAudioBackend.StreamChunkFrames);
            }
        }
    }

    private void UseAliasOf(AudioClip clip)
    {
        // Replaying the same clip reuses its alias; only a change of clip unloads and loads.
        if (ReferenceEquals(_aliasClip, clip))
        {
            return;
        }

        if (_aliasClip is not null)
        {
            Raylib.UnloadSoundAlias(_alias);
        }

        _alias = Raylib.LoadSoundAlias(backend.SoundOf(clip));
        _aliasClip = clip;
    }

    private void StartStream(AudioClip clip)
    {
        if (!_hasStream)
        {
            // 32-bit mono matches the float chunk, whose length is the buffer size the backend set
            // as default when it opened the device.
            _stream = Raylib.LoadAudioStream(AudioClip.SampleRate, 32, 1);
            _chunk = new float[RaylibAudioBackend.StreamChunkFrames];
            _hasStream = true;
        }

        _streamClip = clip;
        _cursor = 0;
        // Set before Refill, which returns at once while this is false.
        _streaming = true;

        // Both halves of the stream's buffer are filled before it starts, so it never begins with silence.
        Refill();
    }

    /// <summary>
    /// Fills the whole chunk, crossing the clip's seam as often as needed. With a looping clip of
    /// 3000 samples and the cursor at 2000, it copies 1000, 3000 and 96 samples and leaves the
    /// cursor at 96.
    /// </summary>
    private void FillChunk()
    {
        var chunk = _chunk.AsSpan();
        var samples = _streamClip!.Samples;
        var written = 0;
        while (written < chunk.Length)
        {
            if (_cursor >= samples.Length)
            {
                // An empty clip would otherwise loop here forever. The rest is cleared because the
                // array is reused and still holds the previous chunk.
                if (!_loop || samples.Length == 0)
                {
                    chunk[written..].Clear();
                    return;
                }

                _cursor = 0;
            }

            var count = Math.Min(chunk.Length - written, samples.Length - _cursor);
            samples.Slice(_cursor, count).CopyTo(chunk[written..]);
            written += count;
            _cursor += count;
        }
    }
}

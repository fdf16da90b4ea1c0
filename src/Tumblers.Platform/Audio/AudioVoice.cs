namespace Tumblers.Platform.Audio;

/// <summary>
/// A backend's playback channel behind one <see cref="AudioSource"/>. The audio system keeps the timing;
/// a voice only makes the sound heard (or not, for the silent backend).
/// </summary>
internal abstract class AudioVoice
{
    /// <summary>Starts <paramref name="clip"/> from its beginning with the given mix already applied.</summary>
    public abstract void Play(AudioClip clip, bool loop, float volume, float pan, float pitch);

    public abstract void Stop();

    public abstract void Pause();

    public abstract void Resume();

    /// <summary>Called every frame while playing with the source's current volume (after attenuation), pan (−1..1) and pitch.</summary>
    public abstract void Apply(float volume, float pan, float pitch);

    /// <summary>The source's loop flag changed while it played.</summary>
    public virtual void LoopChanged(bool loop)
    {
    }

    /// <summary>The source's clock passed the end of a looping clip and went back to its start.</summary>
    public virtual void Wrapped()
    {
    }

    /// <summary>The source is gone: give back whatever the voice holds.</summary>
    public abstract void Release();
}

namespace Tumblers.Platform.Audio;

/// <summary>Where the sources of an <see cref="AudioSystem"/> are heard: a sound device, or nowhere.</summary>
internal abstract class AudioBackend : IDisposable
{
    /// <summary>A short name for logs.</summary>
    public abstract string Name { get; }

    /// <summary>True when nothing is heard (no device).</summary>
    public abstract bool IsSilent { get; }

    public abstract AudioVoice CreateVoice();

    /// <summary>Once per frame after the sources were updated (streams refill here).</summary>
    public virtual void Update()
    {
    }

    public abstract void Dispose();
}

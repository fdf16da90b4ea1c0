namespace Tumblers.Platform.Audio;

/// <summary>
/// The backend of runs without a sound device: sources keep their timing and the system still records
/// what started and stopped, but nothing is heard.
/// </summary>
internal sealed class SilentAudioBackend : AudioBackend
{
    private static readonly SilentVoice _voice = new();

    public override string Name => "silent";

    public override bool IsSilent => true;

    public override AudioVoice CreateVoice() => _voice;

    public override void Dispose()
    {
    }

    private sealed class SilentVoice : AudioVoice
    {
        public override void Play(AudioClip clip, bool loop, float volume, float pan, float pitch)
        {
        }

        public override void Stop()
        {
        }

        public override void Pause()
        {
        }

        public override void Resume()
        {
        }

        public override void Apply(float volume, float pan, float pitch)
        {
        }

        public override void Release()
        {
        }
    }
}

using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Audio;

/// <summary>
/// Gives its object an <see cref="AudioSource"/> that sounds from the object's position and is destroyed
/// with the object, so a source goes away with its scene unless its object is kept alive. The public fields
/// are the source's starting settings: set them on a template and every copy starts with them. The source
/// is made when the component awakes in a loaded scene (from the injected <see cref="AudioSystem"/>) and is
/// stopped whenever the component stops running. Main thread only.
/// </summary>
public sealed class AudioEmitter : Component
{
    /// <summary>Starting loudness in [0, 1].</summary>
    public float Volume = 1f;

    /// <summary>Starting playback speed (1 is the clip as recorded).</summary>
    public float Pitch = 1f;

    /// <summary>Whether the clip starts again at its end.</summary>
    public bool Loop;

    /// <summary>0 plays flat, 1 fully positional.</summary>
    public float SpatialBlend;

    /// <summary>Up to this distance (world units) a positional sound is heard at full volume.</summary>
    public float MinDistance = 1f;

    /// <summary>From this distance (world units) on a positional sound is no longer heard.</summary>
    public float MaxDistance = 50f;

    [Inject] private AudioSystem _audio = null!;
    private AudioSource? _source;

    /// <summary>The object's source: null before the component awakes and after it is destroyed.</summary>
    public AudioSource? Source => _source is { IsDestroyed: false } source ? source : null;

    protected override void Awake()
    {
        var source = _audio.CreateSource(GameObject.Name);
        source.Volume = Volume;
        source.Pitch = Pitch;
        source.Loop = Loop;
        source.SpatialBlend = SpatialBlend;
        source.MinDistance = MinDistance;
        source.MaxDistance = MaxDistance;
        source.Follow = Transform;
        _source = source;
    }

    protected override void OnDisable() => _source?.Stop();

    protected override void OnDestroy()
    {
        _source?.Destroy();
        _source = null;
    }
}

/*
 * Ties the life of an AudioEmitter component to that of its AudioSource, using a silent audio
 * system and a bare scene manager. The constructor gives the scene manager an injector that holds
 * the same audio system, so the sources emitters make turn up in _audio.Sources, where the tests
 * count them. No host runs here: a test that needs time to pass calls Frame.
 */
using System.Numerics;
using Tumblers.Platform.Audio;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Audio;

public sealed class AudioEmitterTests
{
    private readonly AudioSystem _audio = AudioSystem.CreateSilent();
    private readonly SceneManager _scenes = new();

    public AudioEmitterTests()
    {
        var container = new DiContainer();
        container.BindInstance(_audio);
        container.Build();
        _scenes.Injector = container.Inject;
    }

    /// <summary>
    /// Steps scenes, then audio, then the end-of-frame work, because the destroy test looks at the
    /// source only after all three have run.
    /// </summary>
    private void Frame()
    {
        _scenes.Update(1f / 60f);
        _audio.Update(1f / 60f);
        _scenes.RunEndOfFrame();
    }

    private AudioSource PlayingSourceOf(GameObject gameObject)
    {
        // Needs an emitter that already has its source, so a template's will not do. SampleRate
        // samples make one second of silence.
        var source = gameObject.GetComponent<AudioEmitter>()!.Source!;
        source.Clip = new AudioClip("hum", new float[AudioClip.SampleRate]);
        source.Play();
        return source;
    }

    [Fact]
    public void A_copy_of_a_template_gets_its_own_source_with_the_template_settings_following_the_copy()
    {
        var template = GameObject.CreateTemplate("Sound");
        var settings = template.AddComponent<AudioEmitter>();
        settings.Loop = true;
        settings.Volume = 0.4f;
        settings.MaxDistance = 12f;
        Assert.Null(settings.Source);

        var first = _scenes.Instantiate(template, _scenes.PersistentScene);
        var second = _scenes.Instantiate(template, _scenes.PersistentScene);
        // Moved after the copy was made and with no frame run since, so the source has to report
        // the new place without waiting for an update.
        first.Transform.Position = new Vector3(3f, 0f, 1f);

        var source = first.GetComponent<AudioEmitter>()!.Source!;
        Assert.NotSame(source, second.GetComponent<AudioEmitter>()!.Source);
        Assert.Equal((true, 0.4f, 12f), (source.Loop, source.Volume, source.MaxDistance));
        Assert.Equal(new Vector3(3f, 0f, 1f), source.Position);
        // Two copies give two sources; a third would mean the template had made one as well.
        Assert.Equal(2, _audio.Sources.Count);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sound_and_destroying_it_destroys_the_source()
    {
        var gameObject = new GameObject("Speaker", _scenes.PersistentScene);
        gameObject.AddComponent<AudioEmitter>();
        var source = PlayingSourceOf(gameObject);

        gameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        gameObject.SetActive(true);

        gameObject.Destroy();
        Frame();

        Assert.True(source.IsDestroyed);
        Assert.Null(gameObject.GetComponent<AudioEmitter>()?.Source);
        Assert.Empty(_audio.Sources);
    }
}

/*
 * Builds a running game around a given set of sound groups, so tests can send sound requests and
 * read back what the audio engine logged. Started is the way in: it constructs the engine, host
 * and game, starts the game, waits for the main scene and empties the playback log. Group, Clip
 * and Template make the settings handed to it. Once it has returned, Resolve and Send reach the
 * game's container, and LoadLevel and UnloadLevel step the host until their scene operation is
 * done.
 */
using Tumblers.Content;
using Tumblers.Platform.Audio;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Storage;
using Tumblers.Setting;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Audio;

/// <summary>
/// The real game on the headless host with sound groups of the test's own, and a "Level" scene to load
/// and unload.
/// </summary>
internal sealed class SoundGame
{
    public const string LevelScene = "Level";

    private SoundGame(SoundsManager.Settings sounds, int? seed)
    {
        var settings = GameSettings.Create();
        settings.SoundsManagerSettings = sounds;
        // A returning player, so the start screen goes straight to its loading bar.
        var store = new MemoryKeyValueStore();
        store.SetInt(Nox.UserInfo.FirstPlayKey, 1);
        Engine = new Engine(store, new Screen(1280, 720));
        // What the test calls between frames reaches this engine's game.
        EngineScope.EnterFlow(Engine);
        Host = new HeadlessHost(Engine);
        Game = new TumblersGame(Engine, settings) { Seed = seed };
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public TumblersGame Game { get; }

    public SoundsManager Sounds => Resolve<SoundsManager>();

    public SettingManager Settings => Resolve<SettingManager>();

    public IReadOnlyList<AudioLogEntry> Log => Engine.Audio.PlaybackLog;

    public static SoundGame Started(SoundsManager.Settings sounds, int? seed = null)
    {
        var game = new SoundGame(sounds, seed);
        game.Game.Start();
        game.Engine.Scenes.Register(LevelScene, static _ => { });
        // The main scene takes a number of frames to load, so the host steps until it is there and
        // the test fails if 900 frames are not enough.
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(TumblersGame.MainScene), maxFrames: 60 * 15));
        game.Host.Step();
        // Whatever was played during start-up is dropped here, so the counts in a test begin at
        // zero.
        game.Engine.Audio.ClearPlaybackLog();
        return game;
    }

    /// <summary>A group of silent clips named "{name}", or "{name}1", "{name}2"... for several variants.</summary>
    public static SoundsManager.SoundsList Group(string name, int maxConcurrent = 1, bool interruptable = true, int variants = 1, float seconds = 1f)
    {
        var group = new SoundsManager.SoundsList { Name = name, MaxConcurrent = maxConcurrent, Interruptable = interruptable };
        for (var i = 1; i <= variants; i++)
        {
            // A single variant keeps the bare group name, so "voice" gives a clip "voice"; three
            // variants of "step" give "step1", "step2" and "step3". Tests look up pools by these
            // clip names.
            group.AudioClips.Add(Clip(variants == 1 ? name : name + i, seconds));
        }

        return group;
    }

    /// <summary>
    /// A new float array is all zeros, hence silence. Its length sets the duration: 0.5 seconds is
    /// half of SampleRate samples, with any fraction cut off by the cast.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * AudioClip.SampleRate)]);

    public static GameObject Template(string name, bool loop = false)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<AudioEmitter>().Loop = loop;
        return template;
    }

    public T Resolve<T>() where T : class => Game.Container!.Resolve<T>();

    public void Send<T>(T message) where T : class => Resolve<EventManager>().Send(message);

    public Scene LoadLevel()
    {
        var load = Engine.Scenes.LoadSceneAsync(LevelScene);
        Assert.True(Host.RunUntil(() => load.IsDone, maxFrames: 10));
        var scene = Engine.Scenes.GetSceneByName(LevelScene)!;
        Engine.Scenes.SetActiveScene(scene);
        return scene;
    }

    public void UnloadLevel()
    {
        var unload = Engine.Scenes.UnloadSceneAsync(LevelScene);
        Assert.True(Host.RunUntil(() => unload.IsDone, maxFrames: 10));
        // One more frame runs after the unload reports done, so callers see the state a full frame
        // later.
        Host.Step();
    }

    public int CountOf(AudioLogKind kind, string clip)
    {
        var count = 0;
        foreach (var entry in Log)
        {
            if (entry.Kind == kind && entry.Clip == clip)
            {
                count++;
            }
        }

        return count;
    }
}

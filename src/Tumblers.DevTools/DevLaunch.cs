using System.Collections;
using Tumblers.Content;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Tasks;
using Tumblers.Showcase;

namespace Tumblers.DevTools;

/// <summary>
/// The developers' ways into a game, added to a <see cref="TumblersGame"/> before it starts: the sandbox in
/// place of the menu, a level played as a solo round straight after the start-up, a screen over a made-up
/// session. Each adds its scene and its step to the game's launch hooks.
/// </summary>
public static class DevLaunch
{
    /// <summary>The rules window's start button, pressed for a launched level.</summary>
    public const string LevelStartButton = "BtnStartLevel";

    /// <summary>
    /// Opens the sandbox instead of the menu: once the services are up, the sandbox course and "DevArena" load
    /// and "Main" goes. With <paramref name="rush"/> the bots run at the player (a pile-up) instead of standing still.
    /// </summary>
    public static TumblersGame Sandbox(this TumblersGame game, bool rush = false)
    {
        // Registered after the game's scenes, so the levels keep their build order.
        game.SceneRegistrations.Add(scenes => scenes.Register(SandboxBuilder.SceneName, SandboxBuilder.Build));
        game.LaunchSteps.Add((_, engine) => OpenSandbox(engine, rush));
        return game;
    }

    /// <summary>
    /// Plays a level, by id or course name ("3", "RollingHills", in any case), as a solo round straight after
    /// the start-up, its rules window's start pressed as soon as it is offered; an unknown one is reported and
    /// the menu stays.
    /// </summary>
    public static TumblersGame Level(this TumblersGame game, string idOrCourse)
    {
        game.LaunchSteps.Add((container, engine) => OpenLevel(container, engine, idOrCourse));
        return game;
    }

    /// <summary>
    /// Puts up <paramref name="screen"/> over a made-up session once the menu is up and its start-up curtain
    /// has gone (for pictures of the screens).
    /// </summary>
    public static TumblersGame Screen(this TumblersGame game, ShowcaseScreen screen)
    {
        game.LaunchSteps.Add((container, engine) => ShowScreen(container, engine, screen));
        return game;
    }

    /// <summary>
    /// Renders every level's picture into <paramref name="directory"/> once the services are up, then quits (a
    /// window is needed: nothing is drawn without one).
    /// </summary>
    public static TumblersGame RenderLevelPictures(this TumblersGame game, string directory)
    {
        game.LaunchSteps.Add((container, engine) =>
        {
            var sdk = container.Resolve<SDKManager>();
            return LevelPictureRenderer.Render(engine, directory, () => sdk.IsInit);
        });
        return game;
    }

    /// <summary>Puts up one of the menu's pop-ups (the quests, the VIP pop-ups, a prize) once the menu is up.</summary>
    public static TumblersGame Popup(this TumblersGame game, MenuPopup popup)
    {
        game.LaunchSteps.Add((container, engine) => MenuPopups.Open(container, engine, popup));
        return game;
    }

    private static IEnumerator OpenSandbox(Engine engine, bool rush)
    {
        // The course first, so the characters arrive on solid ground.
        yield return engine.Scenes.LoadSceneAsync(SandboxBuilder.SceneName);
        if (rush)
        {
            var levels = new List<SandboxLevel>();
            engine.Scenes.FindObjectsOfType(levels);
            foreach (var level in levels)
            {
                level.BotsRush = true;
            }
        }

        yield return engine.Scenes.LoadSceneAsync(DevArenaBuilder.SceneName);
        engine.Scenes.SetActiveScene(engine.Scenes.GetSceneByName(SandboxBuilder.SceneName)!);
        yield return engine.Scenes.UnloadSceneAsync(TumblersGame.MainScene);
        Log.Info("Sandbox open");
    }

    private static IEnumerator OpenLevel(DiContainer container, Engine engine, string idOrCourse)
    {
        if (container.Resolve<LevelManager>().FindLevel(idOrCourse) is not { } level)
        {
            Log.Error($"There is no level '{idOrCourse}' to open; the menu stays");
            yield break;
        }

        var id = level.IdLevel;

        var flow = container.Resolve<GameManager>();
        flow.SetGameMode(GameManager.GameMode.SoloMap);
        flow.StartLevel(id);
        var ui = engine.Ui;
        var scenes = engine.Scenes;
        // The rules window comes up under the loading screen, which takes the presses until it goes; a
        // press that lands while the window is still sliding in is answered by pressing again.
        yield return Wait.Until(() => flow.IsLevelLoad && !scenes.IsSceneLoaded(GameManager.LOADING_SCENE));
        while (true)
        {
            yield return Wait.Until(() => ui.IsShown(LevelStartButton));
            ui.Click(LevelStartButton);
            for (var frame = 0; frame < 20; frame++)
            {
                yield return Wait.NextFrame;
            }

            if (!ui.IsShown(LevelStartButton))
            {
                break;
            }
        }

        Log.Info($"Level {id} open as a solo round");
    }

    private static IEnumerator ShowScreen(DiContainer container, Engine engine, ShowcaseScreen screen)
    {
        var sdk = container.Resolve<SDKManager>();
        yield return Wait.Until(() => sdk.IsInit);
        yield return Wait.Seconds(StartGameLoad.HideDelaySeconds);
        var showcase = new ScreenShowcase();
        container.Inject(showcase);
        yield return engine.Tasks.Start(showcase.Show(screen), tag: "showcase");
    }
}

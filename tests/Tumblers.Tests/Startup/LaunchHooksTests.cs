/*
 * Starts the game with a launcher callback and checks what that callback can add: scenes, launch
 * steps, the sandbox, a level or a screen. Launch runs the callback before the game starts and
 * hands back the engine, a headless host and the game. What was asked for happens over later
 * frames, so the tests run the host until a condition holds, giving up after 60 * 15 = 900 frames.
 */
using System.Collections;
using Tumblers.Content;
using Tumblers.DevTools;
using Tumblers.Platform.Core;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Platform.Tasks;

namespace Tumblers.Tests.Startup;

/// <summary>The hooks a launcher uses to add scenes and start-up steps to the game, and the developers' tools on them.</summary>
public sealed class LaunchHooksTests
{
    private sealed record Run(Engine Engine, HeadlessHost Host, TumblersGame Game);

    /// <summary>
    /// The callback has to come before Start, so that its scenes and steps are in place when the
    /// game reads them. EnterFlow then makes this engine the current one for the rest of the test.
    /// </summary>
    private static Run Launch(Action<TumblersGame> launcher)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(Nox.UserInfo.FirstPlayKey, 1);
        var engine = new Engine(store, new Screen(1280, 720));
        var game = new TumblersGame(engine) { Unattended = true };
        launcher(game);
        game.Start();
        EngineScope.EnterFlow(engine);
        return new Run(engine, new HeadlessHost(engine), game);
    }

    [Fact]
    public void Launch_steps_run_in_order_once_the_menu_is_up_each_after_the_last_has_ended()
    {
        var steps = new List<string>();
        DiContainer? given = null;
        IEnumerator First(DiContainer container, Engine engine)
        {
            given = container;
            steps.Add("first began " + (engine.Scenes.IsSceneLoaded(TumblersGame.MainScene) ? "over the menu" : "without the menu"));
            // The wait spreads this step over many frames; if steps ran side by side, "second
            // began" would come before "first ended".
            yield return Wait.Seconds(1f);
            steps.Add("first ended");
        }

        IEnumerator Second(DiContainer container, Engine engine)
        {
            steps.Add("second began");
            // Makes the method an iterator that ends at its first move, so a step that never waits
            // is covered too.
            yield break;
        }

        var run = Launch(game =>
        {
            game.LaunchSteps.Add(First);
            game.LaunchSteps.Add(Second);
        });

        Assert.True(run.Host.RunUntil(() => steps.Count == 3, maxFrames: 60 * 15));
        Assert.Equal(["first began over the menu", "first ended", "second began"], steps);
        Assert.Same(run.Game.Container, given);
    }

    [Fact]
    public void A_launcher_scene_is_registered_after_the_games_own_and_only_the_sandbox_launch_adds_the_sandbox()
    {
        var plain = Launch(game => game.SceneRegistrations.Add(scenes => scenes.Register("Workbench", _ => { })));
        // Indices start at 0, so count minus 1 is the last place: the launcher's scene comes after
        // the game's and does not shift their indices. An index of -1 means the scene is not
        // registered.
        Assert.Equal(plain.Engine.Scenes.SceneCountInBuild - 1, plain.Engine.Scenes.BuildIndexOf("Workbench"));
        Assert.True(plain.Engine.Scenes.BuildIndexOf("FruitFrenzy") >= 0);
        Assert.Equal(-1, plain.Engine.Scenes.BuildIndexOf(SandboxBuilder.SceneName));

        var sandbox = Launch(game => game.Sandbox());
        Assert.Equal(sandbox.Engine.Scenes.SceneCountInBuild - 1, sandbox.Engine.Scenes.BuildIndexOf(SandboxBuilder.SceneName));
    }

    [Fact]
    public void A_launched_level_that_does_not_exist_is_reported_and_the_menu_stays()
    {
        using var capture = Log.Capture();
        var run = Launch(game => game.Level("Nowhere"));

        Assert.True(run.Host.RunUntil(() => capture.Contains(LogLevel.Error, "There is no level 'Nowhere' to open; the menu stays"), maxFrames: 60 * 15));
        // Sixty more frames give a late scene change time to show; checking at the moment of the
        // error would miss it.
        run.Host.RunFrames(60);
        Assert.True(run.Engine.Scenes.IsSceneLoaded(TumblersGame.MainScene));
        Assert.False(run.Engine.Scenes.IsSceneLoaded(Tumblers.Game.GameManager.LOADING_SCENE));
    }

    [Fact]
    public void A_launched_screen_goes_up_once_the_start_up_curtain_has_gone()
    {
        var run = Launch(game => game.Screen(Tumblers.Showcase.ShowcaseScreen.Roulette));
        // The loading scene marks the point where the asked-for screen has begun to open; the
        // level status and the SDK state are checked only after that.
        Assert.True(run.Host.RunUntil(() => run.Engine.Scenes.IsSceneLoaded(Tumblers.Game.GameManager.LOADING_SCENE), maxFrames: 60 * 15));

        var level = run.Game.Container!.Resolve<Tumblers.Level.LevelManager>();
        Assert.Equal(Tumblers.Level.LevelManager.StatusSession.Progress, level.Status);
        Assert.True(run.Game.Container.Resolve<SDKManager>().IsInit);
    }

    /// <summary>
    /// Reads the references recorded in the built game assembly. The tools may use the game, but a
    /// tools type used in game code would put their assembly in this list.
    /// </summary>
    [Fact]
    public void The_game_does_not_depend_on_the_developers_tools()
    {
        var tools = typeof(DevLaunch).Assembly.GetName().Name;
        Assert.DoesNotContain(typeof(TumblersGame).Assembly.GetReferencedAssemblies(), reference => reference.Name == tools);
    }
}

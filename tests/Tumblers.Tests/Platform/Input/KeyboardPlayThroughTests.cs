/*
 * Drives a freshly launched game from its first consent window to the result screen and back to
 * the menu, using nothing but simulated key presses. The test alternates between waiting for a
 * named control to take the focus and tapping a key at it, so the steps must stay in the order in
 * which the windows open. Waits are counted in simulated frames, and the in-memory store starts
 * empty, which is what makes this a first launch. The search for the result window is separate
 * because that window lives in a scene that may not be loaded yet.
 */
using Tumblers.Content;
using Tumblers.Game;
using Tumblers.Platform.Input;
using Tumblers.Platform.Storage;
using Tumblers.Platform.Ui;
using Tumblers.Tests.Startup;
using Tumblers.UI;

namespace Tumblers.Tests.Platform.Input;

public class KeyboardPlayThroughTests
{
    /// <summary>Taps <paramref name="key"/> (down and up inside one frame, as a quick press arrives) and lets two frames pass.</summary>
    private static void Tap(TestGame game, Key key)
    {
        game.Engine.Input.Frame.Press(key);
        game.Engine.Input.Frame.Release(key);
        game.Host.RunFrames(2);
    }

    private static string? Focused(TestGame game) => game.Engine.Ui.Selected?.GameObject.Name;

    /// <summary>Runs until the keys' focus is on <paramref name="name"/> (the window that holds it has opened), tapping Tab to wake the focus.</summary>
    private static void WaitForFocus(TestGame game, string name, int maxFrames = 60 * 20)
    {
        Tap(game, Key.F12);
        // RunUntil finishes before the message is built, so a failure names the control that held
        // the focus when the frames ran out.
        Assert.True(game.Host.RunUntil(() => Focused(game) == name, maxFrames), $"the focus is on {Focused(game) ?? "nothing"}, not {name}");
    }

    [Fact]
    public void A_first_launch_plays_to_the_result_screen_and_back_to_the_menu_with_the_keys_alone()
    {
        var store = new MemoryKeyValueStore();
        var game = TestGame.Launched(store, seed: 7);
        var ui = game.Engine.Ui;
        var flow = (GameManager?)null;

        WaitForFocus(game, "BtnAgree");
        Tap(game, Key.Enter);
        WaitForFocus(game, "BtnPermissions");
        Tap(game, Key.Space);
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(TumblersGame.MainScene), maxFrames: 60 * 15));

        WaitForFocus(game, "BtnPlay");
        Tap(game, Key.Enter);
        flow = game.Resolve<GameManager>();

        WaitForFocus(game, "BtnStartLevel", maxFrames: 60 * 30);
        Tap(game, Key.Enter);
        Assert.False(ui.IsShown("InfoLevelWindow"));

        // Paused, the game clock stands; the back key resumes.
        Assert.True(game.Host.RunUntil(() => ui.IsShown(LevelHudBuilder.KeyHintsName)));
        game.Host.RunSeconds(5f);
        Tap(game, Key.Escape);
        Assert.True(ui.IsShown("PausePanel"));
        // Pausing must also move the focus, or Enter would have no button to act on.
        Assert.Equal("BtnResume", Focused(game));
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Tap(game, Key.Escape);
        Assert.False(ui.IsShown("PausePanel"));
        Assert.Equal(1f, game.Engine.Clock.TimeScale);

        // Standing still loses the round; the restart offer, when there is one, is declined with the back key.
        var result = (ResultWindow?)null;
        // The condition acts as well as checks: when the restart offer holds the focus it taps
        // Escape, which runs two more frames from inside the polling.
        Assert.True(game.Host.RunUntil(
            () =>
            {
                if (ui.IsShown("RestartLevelPanel") && Focused(game) == "BtnRestartApply")
                {
                    Tap(game, Key.Escape);
                }

                result = FindResult(game);
                // The pattern is also false for a null window, so polling simply goes on while the
                // scene is still loading.
                return result is { MainMenuButton.GameObject.ActiveSelf: true };
            },
            maxFrames: 60 * 240));
        WaitForFocus(game, "BtnResultMainMenu");
        Tap(game, Key.Enter);

        Assert.True(game.Host.RunUntil(() => flow.IsResultClose && ui.IsShown("BtnPlay"), maxFrames: 60 * 15));
        WaitForFocus(game, "BtnPlay");
    }

    /// <summary>
    /// Returns null both when the scene is not loaded and when no root holds the window. Inactive
    /// children are searched too, so the window can be found before it is shown; callers must check
    /// for themselves that it is visible.
    /// </summary>
    private static ResultWindow? FindResult(TestGame game)
    {
        var scene = game.Engine.Scenes.GetSceneByName(GameManager.LOADING_SCENE);
        if (scene is not { IsLoaded: true })
        {
            return null;
        }

        var roots = new List<Tumblers.Platform.Scenes.GameObject>();
        scene.GetRootGameObjects(roots);
        foreach (var root in roots)
        {
            if (root.GetComponentInChildren<ResultWindow>(includeInactive: true) is { } window)
            {
                return window;
            }
        }

        return null;
    }
}

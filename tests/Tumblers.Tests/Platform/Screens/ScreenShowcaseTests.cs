/*
 * Checks that ScreenShowcase can bring up each screen directly, with the game state behind it as a
 * played session would leave it. Showing starts a game, injects the showcase from the game's
 * container and starts its Show routine as an engine task. Starting the task does not wait for the
 * screen, so each test then runs frames or waits for a scene before it looks. ResultShown does
 * that waiting for the tests that end on the result window.
 */
using Tumblers.Economy;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Scenes;
using Tumblers.Player;
using Tumblers.Showcase;
using Tumblers.Tests.Platform.Flow;
using Tumblers.Tests.Startup;
using Tumblers.UI;
using Tumblers.WinSesion;

namespace Tumblers.Tests.Platform.Screens;

public sealed class ScreenShowcaseTests
{
    private static TestGame Showing(ShowcaseScreen screen) => Show(FlowGame.Start(), screen);

    /// <summary>
    /// Takes a game that is already running, so a test can read its state, such as the wallet,
    /// before the showcase changes it.
    /// </summary>
    private static TestGame Show(TestGame game, ShowcaseScreen screen)
    {
        var showcase = new ScreenShowcase();
        // The showcase is made with new, so its dependencies have to be injected before Show is
        // started.
        game.Game.Container!.Inject(showcase);
        game.Engine.Tasks.Start(showcase.Show(screen));
        return game;
    }

    /// <summary>
    /// Waits for the loading scene, then runs two more frames before finding the window. The caller
    /// gets it open but with its playback still to run.
    /// </summary>
    private static ResultWindow ResultShown(TestGame game)
    {
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(GameManager.LOADING_SCENE)));
        game.Host.RunFrames(2);
        var result = game.FindInScene<ResultWindow>(GameManager.LOADING_SCENE);
        Assert.True(result.GameObject.ActiveSelf);
        return result;
    }

    [Fact]
    public void The_roulette_spins_for_a_series_that_has_just_started()
    {
        var game = Showing(ShowcaseScreen.Roulette);

        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(GameManager.LOADING_SCENE)));
        game.Host.RunFrames(2);

        Assert.True(game.FindInScene<RouletteWindow>(GameManager.LOADING_SCENE).IsOpen);
        // A session in progress with no level won yet is what sets a fresh series apart from one
        // already under way.
        Assert.Equal(LevelManager.StatusSession.Progress, game.Resolve<LevelManager>().Status);
        Assert.Empty(game.Resolve<LevelManager>().WinLevels);
    }

    [Fact]
    public void The_map_opens_over_the_menu_in_place_of_its_top_panel_with_a_card_per_solo_level()
    {
        var game = Showing(ShowcaseScreen.Map);
        game.Host.RunFrames(3);

        var map = game.FindInScene<SelectMapPanel>(GameManager.MAIN_SCENE);
        Assert.True(map.GameObject.ActiveInHierarchy);
        Assert.False(game.FindInScene<TopPanel>(GameManager.MAIN_SCENE).GameObject.ActiveSelf);
        Assert.Equal(game.Resolve<LevelConfig>().LevelSoloInfos.Count, map.Maps.Count);
        // The map must also switch the game mode, not merely show its panel.
        Assert.Equal(GameManager.GameMode.SoloMap, game.Resolve<GameManager>().CurrentGameMode);
    }

    [Fact]
    public void The_skin_purchase_opens_the_confirmation_for_the_commonest_skin_for_sale()
    {
        var game = Showing(ShowcaseScreen.SkinPurchase);
        game.Host.RunFrames(3);

        var window = game.FindInScene<Tumblers.UI.Skin.SkinsWindow>(GameManager.MAIN_SCENE);
        Assert.True(window.GameObject.ActiveSelf);
        Assert.True(game.FindInScene<ConfirmSkinPanel>(GameManager.MAIN_SCENE).GameObject.ActiveSelf);
        // The rarity is read from the skin the window has selected, so the check holds for
        // whichever common skin is offered.
        Assert.Equal(Tumblers.Skins.TypeRaritySkin.Common, game.Resolve<Tumblers.Skins.SkinsManager>().GetSkinData(window.CurSkin)!.RaritySkin);
    }

    [Fact]
    public void A_won_series_is_paid_for_every_level_at_its_place_and_plays_back_on_the_result_window()
    {
        var game = FlowGame.Start();
        // Read before the showcase runs, so the pay can be checked as a difference whatever the
        // starting balance is.
        var before = game.Resolve<EconomyManager>().SoftMoney;
        var result = ResultShown(Show(game, ShowcaseScreen.ResultWin));
        var levels = game.Resolve<LevelManager>();

        Assert.Equal(LevelManager.StatusSession.Win, levels.Status);
        Assert.Equal([0, 1, 0], game.Resolve<PlayerManager>().OccupiedPlaces);
        Assert.Equal(3, levels.GetFinalRewards().Count);
        // First, second and first place in the small catalogue pay 50 + 30 + 50.
        Assert.Equal(before + 130 + levels.CountAddicationSoft, game.Resolve<EconomyManager>().SoftMoney);

        // The lead of 1.5 s plus three levels at 0.75 s and a small margin, 3.8 s, brings all
        // three slots on.
        game.Host.RunSeconds(1.5f + (3 * 0.75f) + 0.05f);
        Assert.Equal(["First", "Second", "First"], result.SummaryElements.Take(3).Select(s => s.BackPicture));
        // The reward label counts the places alone, 50 + 30 + 50. CountAddicationSoft reaches the
        // wallet but is not part of this number.
        Assert.Equal("130", result.SoftReward!.CountText!.Value);
    }

    [Fact]
    public void A_lost_series_has_its_passed_levels_and_the_lose_slot()
    {
        var game = Showing(ShowcaseScreen.ResultLose);
        var result = ResultShown(game);
        var levels = game.Resolve<LevelManager>();

        Assert.Equal(LevelManager.StatusSession.Lose, levels.Status);
        // The lost level records its place too, as the roster does when a level ends.
        Assert.Equal([1, 3, ScreenShowcase.LostPlace], game.Resolve<PlayerManager>().OccupiedPlaces);
        // Three places are recorded but only the two passed levels earn a reward.
        Assert.Equal(2, levels.GetFinalRewards().Count);

        game.Host.RunSeconds(1.5f + (3 * 0.75f) + 0.05f);
        // Zero-based place 1 gets the second-place back and place 3 the common one, while the lost
        // level gets the lose back whatever its place.
        Assert.Equal(["Second", "Other", "LoseBack"], result.SummaryElements.Take(3).Select(s => s.BackPicture));
        Assert.Equal([1, 3, ScreenShowcase.LostPlace], result.SummaryElements.Take(3).Select(s => s.Place));
    }

    [Fact]
    public void The_session_win_screen_opens_on_the_last_level_and_hands_over_to_the_result_window()
    {
        var game = Showing(ShowcaseScreen.SessionWin);

        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(GameManager.LEVEL_FINISH_SCENE)));
        game.Host.RunFrames(2);
        var win = game.FindInScene<WinSesionController>(GameManager.LEVEL_FINISH_SCENE);
        Assert.True(win.IsOpen);
        Assert.True(game.Resolve<LevelManager>().IsLastLevel);

        // The wait is taken from the controller's own constant plus a tenth of a second, so it
        // follows any change to the hand-over time.
        game.Host.RunSeconds(WinSesionController.HandOverSeconds + 0.1f);
        Assert.Equal(LevelManager.StatusSession.Win, game.Resolve<LevelManager>().Status);
        ResultShown(game);
    }
}

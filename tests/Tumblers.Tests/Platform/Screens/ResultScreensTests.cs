/*
 * Plays sessions through the game flow and checks the screens shown around the levels: the
 * roulette before a level, the result window after a session, and the win screen with its confetti
 * and champion. Each test starts its own game through FlowGame, starts a session, takes levels to
 * a chosen place with PlayLevel, and waits for a scene to load before looking up a window in it.
 * The test steps the host itself, so successive RunSeconds calls add up to the moment being
 * checked.
 */
using Tumblers.Content;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Flow;
using Tumblers.Tests.Startup;
using Tumblers.UI;
using Tumblers.WinSesion;

namespace Tumblers.Tests.Platform.Screens;

public sealed class ResultScreensTests
{
    [Fact]
    public void The_roulette_cycles_the_level_pictures_then_lands_on_the_coming_level_and_names_it()
    {
        var catalogue = FlowGame.SmallCatalogue();
        foreach (var level in catalogue.CommonLevelInfos)
        {
            // A picture name built from the level's id lets the strip order and the landed picture
            // be checked by name.
            level.Preview = "Preview" + level.IdLevel;
        }

        var game = FlowGame.Start(catalogue);
        var flow = game.Resolve<GameManager>();
        flow.StartSession();
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(GameManager.LOADING_SCENE)));
        game.Host.RunFrames(2);
        var roulette = game.FindInScene<RouletteWindow>(GameManager.LOADING_SCENE);
        var levels = game.Resolve<LevelConfig>().CommonLevelInfos;

        Assert.True(roulette.IsOpen);
        var strip = roulette.MoveImeges.Select(e => e.Picture).ToList();
        // The strip begins with the second level and wraps round the list: with three levels, i =
        // 1, 2, 3, 4 gives indexes 1, 2, 0, 1.
        Assert.Equal(Enumerable.Range(1, strip.Count).Select(i => levels[i % levels.Count].Preview), strip);
        Assert.False(roulette.IsLanded);

        // Runs a tenth of a second past the landing time the window itself reports, so a changed
        // TimeLand needs no change here.
        game.Host.RunSeconds(roulette.TimeLand + 0.1f);
        var coming = game.Resolve<LevelManager>().GetCurLevelInfo()!;
        Assert.True(roulette.IsLanded);
        Assert.Equal(coming.Preview, roulette.Icon!.Picture);
        Assert.Equal(LocalizationWrapper.GetLoc(coming.LevelName), roulette.Caption!.Value);
        // Named once: the landed picture carries only the emblem under the caption.
        Assert.Equal(LevelPictures.EmblemOf(coming.Preview), roulette.Icon.Emblem!.Value);

        game.WaitForLevel();
        // Once the level is ready the roulette may still be closing or may have gone with its
        // scene; either counts as handed over.
        Assert.True(roulette.IsClosing || !game.Engine.Scenes.IsSceneLoaded(GameManager.LOADING_SCENE));
    }

    [Fact]
    public void A_lost_session_plays_back_its_levels_then_the_lose_slot_and_the_doubling_pays_once()
    {
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        var wallet = game.Resolve<EconomyManager>();
        flow.StartSession();
        // Places count from zero: first and second place pay 50 and 30, and the unqualified sixth
        // place ends the session and adds nothing.
        game.PlayLevel(place: 0, qualified: true);
        game.PlayLevel(place: 1, qualified: true);
        game.PlayLevel(place: 5, qualified: false);
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(GameManager.LOADING_SCENE)));
        game.Host.RunFrames(2);
        var result = game.FindInScene<ResultWindow>(GameManager.LOADING_SCENE);

        Assert.True(result.GameObject.ActiveSelf);
        // The wallet has already been paid by now, yet the window opens on the balance from before
        // the pay, so the 80 for the places and CountAddicationSoft are taken off again to get the
        // expected text.
        Assert.Equal((wallet.SoftMoney - 80 - game.Resolve<LevelManager>().CountAddicationSoft).ToString(), result.SoftText!.Value);
        Assert.False(result.SummaryElements[0].GameObject.ActiveSelf);

        // A lead of 1.5 s, 0.75 s for each of three levels and a margin of 0.05 s make 3.8 s, by
        // when all three slots must be filled in.
        game.Host.RunSeconds(1.5f + (3 * 0.75f) + 0.05f);
        Assert.Equal(["First", "Second", "LoseBack"], result.SummaryElements.Take(3).Select(s => s.BackPicture));
        Assert.Equal("LoseIcon", result.SummaryElements[2].IconPicture);
        Assert.Equal("80", result.SoftReward!.CountText!.Value);

        // The lost level's cross fills its tile; the names keep a name's size.
        game.Host.RunFrames(1);
        var crossSize = result.SummaryElements[2].Emblem!.DrawnFontSize;
        Assert.True(crossSize > 2f * result.SummaryElements[0].Emblem!.DrawnFontSize, $"the cross is drawn at {crossSize}");

        // The test does not fix when the doubling button appears: up to 600 frames may pass, and
        // by then the shown balance must have caught up with the wallet.
        Assert.True(game.Host.RunUntil(() => result.AdButton!.GameObject.ActiveSelf, maxFrames: 600));
        Assert.Equal(wallet.SoftMoney.ToString(), result.SoftText.Value);
        // The doubling plays an advert, and says so with the shop's "AD" mark.
        Assert.True(result.AdIcon!.ActiveInHierarchy);
        Assert.Equal(LocalizationWrapper.GetLoc(SkinsWindowBuilder.AdMarkTerm), game.Engine.Ui.Find<Tumblers.Platform.Ui.Text>("BtnDoubleReward/Face/AdMark/Label")?.Value);

        // Taken just before the press, so the later check measures the doubling alone.
        var before = wallet.SoftMoney;
        result.OnAdButton();
        // Two completions are reported for one press. The wallet may rise by 80 only once, and the
        // reward label must go from 80 to 160, not to 240.
        game.Resolve<LevelManager>().OnCompliteMagnifierReward();
        game.Resolve<LevelManager>().OnCompliteMagnifierReward();
        game.Host.RunSeconds(2f);

        Assert.Equal(before + 80, wallet.SoftMoney);
        Assert.False(result.AdButton!.GameObject.ActiveSelf);
        Assert.Equal("160", result.SoftReward.CountText.Value);
        Assert.Equal(LocalizationWrapper.GetLoc(ResultWindow.MAIN_MENU), result.MainMenuButtonText!.Value);
        Assert.True(result.MainMenuButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Places are zero-based while medals and the closing line count from one, so place 5 shows
    /// medal 6. The number of places is also the number of rounds played: a single 16 means out in
    /// round 1 at place 17.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 5 }, false, new[] { "1", "2", "6" }, "Out in round 3, place 6")]
    [InlineData(new[] { 16 }, false, new[] { "17" }, "Out in round 1, place 17")]
    [InlineData(new[] { 3, 0, 1 }, true, new[] { "4", "1", "2" }, "Champion after 3 rounds")]
    public void The_summary_numbers_the_medal_of_every_round_with_the_players_place_and_says_where_the_session_ended(
        int[] places, bool won, string[] medals, string line)
    {
        var game = FlowGame.Start();
        game.Resolve<GameManager>().StartSession();
        for (var i = 0; i < places.Length; i++)
        {
            // Every round but the last is passed, and the last only when the session is to be won:
            // three places with won false give true, true, false.
            game.PlayLevel(place: places[i], qualified: won || i < places.Length - 1);
        }

        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(GameManager.LOADING_SCENE)));
        game.Host.RunFrames(2);
        var result = game.FindInScene<ResultWindow>(GameManager.LOADING_SCENE);
        // The playback grows with the rounds: 1.5 + 0.75 + 0.05 = 2.3 s for one round and 3.8 s
        // for three.
        game.Host.RunSeconds(1.5f + (places.Length * 0.75f) + 0.05f);

        var slots = result.SummaryElements.Take(places.Length).ToList();
        Assert.All(slots, slot => Assert.True(slot.GameObject.ActiveSelf && slot.MedalBadge!.ActiveSelf));
        // The slot keeps the zero-based place; only its medal text adds one.
        Assert.Equal(places, slots.Select(slot => slot.Place));
        Assert.Equal(medals, slots.Select(slot => slot.MedalText!.Value));
        Assert.Equal(line, result.PlaceText!.Value);
        Assert.Equal(LocalizationWrapper.GetLoc(ResultWindow.MedalsLine), result.MedalsText!.Value);
        // The comparison above holds for whatever GetLoc returns, so this one pins the English
        // wording itself.
        Assert.StartsWith("Medals show your place", result.MedalsText.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void The_medals_line_under_the_summary_reads_at_no_less_than_thirty_points_in_every_language()
    {
        var game = FlowGame.Start();
        game.Resolve<GameManager>().StartSession();
        game.PlayLevel(place: 7, qualified: false);
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(GameManager.LOADING_SCENE)));
        game.Host.RunFrames(2);
        var result = game.FindInScene<ResultWindow>(GameManager.LOADING_SCENE);
        // Collects each language that falls short instead of stopping at the first, so one failing
        // run lists them all.
        var small = new List<string>();

        foreach (var code in Tumblers.Tests.Platform.Windows.ShopTextFitTests.Languages())
        {
            game.Resolve<Tumblers.Setting.SettingManager>().LanguageCode = code;
            // The line is looked up and written again after the language changes, and a frame runs
            // before its drawn size is read, so the size belongs to the new translation.
            result.MedalsText!.Value = LocalizationWrapper.GetLoc(ResultWindow.MedalsLine);
            game.Host.RunFrames(1);
            // Thirty points of the 1080-line layout: twenty pixels on a 720-line screen.
            if (result.MedalsText.DrawnFontSize < 30f)
            {
                small.Add($"{code}: '{result.MedalsText.Value}' at {result.MedalsText.DrawnFontSize:0.#}");
            }
        }

        Assert.True(small.Count == 0, "Medals lines drawn too small:\n" + string.Join("\n", small));
    }

    [Fact]
    public void The_main_menu_press_before_the_presentation_ends_completes_it_and_returns_to_the_menu()
    {
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        var windows = new List<MainSceneWindows>();
        // Subscribed before the session starts, so the final check covers every window change of
        // the run: exactly one, to the main menu.
        game.Resolve<EventManager>().Subscribe<ChangeWindow>(e => windows.Add(e.Type));
        flow.StartSession();
        game.PlayLevel(place: 0, qualified: true);
        game.PlayLevel(place: 3, qualified: false);
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(GameManager.LOADING_SCENE)));
        game.Host.RunFrames(2);
        var result = game.FindInScene<ResultWindow>(GameManager.LOADING_SCENE);

        // Pressed long before the playback could finish. No frame runs between the press and the
        // checks, so the call itself must show both slots, write the final balance and close the
        // window.
        result.OnMainMenu();

        Assert.True(result.SummaryElements[0].GameObject.ActiveSelf);
        Assert.True(result.SummaryElements[1].GameObject.ActiveSelf);
        Assert.Equal(game.Resolve<EconomyManager>().SoftMoney.ToString(), result.SoftText!.Value);
        Assert.False(result.GameObject.ActiveSelf);
        Assert.True(flow.IsResultClose);
        Assert.Equal([MainSceneWindows.MainMenu], windows);
    }

    [Fact]
    public void Winning_the_last_level_opens_the_win_screen_which_hands_over_after_two_and_a_half_seconds()
    {
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        var levels = game.Resolve<LevelManager>();
        var sounds = new List<object?>();
        game.Resolve<EventManager>().Subscribe<Game_PlaySound>(e => sounds.Add(e.Name));
        flow.StartSession();
        game.PlayLevel(place: 0, qualified: true);
        game.PlayLevel(place: 0, qualified: true);
        game.WaitForLevel();
        flow.IsLevelLoadComplete = true;
        game.Host.Step();
        var win = game.FindInScene<WinSesionController>(GameManager.LEVEL_FINISH_SCENE);

        // The player is put in first place before the level end is announced. The screen must be
        // open as soon as Send returns, since no frame runs in between.
        game.Place(0);
        game.Resolve<EventManager>().Send(new CompleteLevelEvent(true));
        Assert.True(win.IsOpen);
        Assert.Contains("win_salute", sounds);

        // The confetti bursts at half a second and rains: down (or round again from the top), swaying, turning over.
        var rain = game.FindInScene<ConfettiRain>(GameManager.LEVEL_FINISH_SCENE);
        // From here the waits add up from the finish of the level: checks fall at 0.6, 1.1, 2.5,
        // 2.6 and 2.9 s.
        game.Host.RunSeconds(0.6f);
        Assert.True(rain.IsFalling);
        var before = rain.Pieces.Select(piece => piece.Transform.LocalPosition).ToList();
        game.Host.RunSeconds(0.5f);
        var after = rain.Pieces.Select(piece => piece.Transform.LocalPosition).ToList();
        for (var i = 0; i < before.Count; i++)
        {
            // Y grows downwards, so a falling piece has a larger Y half a second later. A piece
            // sent back to the top shows a jump of more than 500 the other way instead.
            Assert.True(after[i].Y > before[i].Y || after[i].Y < before[i].Y - 500f, $"piece {i} did not fall");
            Assert.InRange(after[i].X, -rain.Sway, rain.Sway);
        }

        // The X scale shows the turning: at one and the same instant some pieces must be narrow
        // and others nearly full width, so they cannot all turn in step.
        Assert.Contains(rain.Pieces, piece => piece.Transform.LocalScale.X < 0.6f);
        Assert.Contains(rain.Pieces, piece => piece.Transform.LocalScale.X > 0.9f);

        // From 0.75 s the champion, the player's own character in the equipped skin, hops and plays its win clip.
        var champion = win.CharacterMenuController!;
        Assert.Equal(Tumblers.Content.CharacterAnimations.Win.Name, champion.CurrentAnimation);
        Assert.True(champion.IsHopping);
        // The player's own skin is expected in the last entry of PlayerSkins.
        Assert.Equal(game.Resolve<Tumblers.Player.PlayerManager>().PlayerSkins[^1], champion.SkinController!.ShownSkinId);
        Assert.True(champion.GameObject.ActiveInHierarchy);

        game.Host.RunSeconds(1.4f);
        // At 2.5 s the session is still in progress and at 2.6 s it must be won, which pins the
        // hand-over between the two.
        Assert.Equal(LevelManager.StatusSession.Progress, levels.Status);
        game.Host.RunSeconds(0.1f);
        Assert.Equal(LevelManager.StatusSession.Win, levels.Status);
        game.Host.RunSeconds(0.3f);
        Assert.False(rain.IsFalling);
        // Hidden with the screen, the champion's stage draws nothing.
        Assert.False(champion.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_win_screens_card_champion_and_its_rack_lie_inside_the_screen()
    {
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        flow.StartSession();
        game.PlayLevel(place: 0, qualified: true);
        game.PlayLevel(place: 0, qualified: true);
        game.WaitForLevel();
        flow.IsLevelLoadComplete = true;
        game.Host.Step();
        game.Place(0);
        game.Resolve<EventManager>().Send(new CompleteLevelEvent(true));
        // One second falls after the champion's entry at 0.75 s and before the hand-over at about
        // 2.5 s, so card, champion and rack are up together.
        game.Host.RunSeconds(1f);

        var ui = game.Engine.Ui;
        var screen = ui.Find("WinSesion")!.ScreenRect;
        foreach (var part in new[] { "WinPanel", "CharacterObject", "CharacterRack" })
        {
            Assert.True(ui.IsShown(part), part + " is not shown");
            var rect = ui.Find(part)!.ScreenRect;
            // Edges may touch the screen's edges, but no tolerance is allowed beyond them.
            Assert.True(rect.X >= screen.X && rect.Y >= screen.Y && rect.Right <= screen.Right && rect.Bottom <= screen.Bottom,
                $"{part} at ({rect.X}, {rect.Y})-({rect.Right}, {rect.Bottom}) leaves the screen ({screen.Right} x {screen.Bottom})");
        }
    }

    [Fact]
    public void A_lost_level_does_not_open_the_win_screen()
    {
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        flow.StartSession();
        game.WaitForLevel();
        var win = game.FindInScene<WinSesionController>(GameManager.LEVEL_FINISH_SCENE);

        // The same event with the same flag opens the screen in the tests above. Here it comes on
        // the session's first level with no place set for the player, so the event alone must not
        // be enough.
        game.Resolve<EventManager>().Send(new CompleteLevelEvent(true));

        Assert.False(win.IsOpen);
    }
}

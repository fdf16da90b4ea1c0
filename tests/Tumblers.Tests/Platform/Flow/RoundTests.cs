/*
 * Checks the round that LevelManager hands out as CurrentRound, and the order of a restart. The
 * tests start a game with FlowGame.Start, resolve GameManager and LevelManager from it, set the
 * flow going and then read what the manager holds. In the series test the round is also read from
 * the scene's RaceLevelController, and Assert.Same tells a round that was kept from a new one with
 * equal values.
 */
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Flow;

public sealed class RoundTests
{
    [Fact]
    public void Each_level_of_a_series_is_loaded_with_a_round_of_its_own_that_a_restart_keeps()
    {
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        var levels = game.Resolve<LevelManager>();
        flow.SetGameMode(GameManager.GameMode.Series);
        flow.StartSession();
        game.WaitForLevel();

        var first = levels.CurrentRound!;
        Assert.Equal(
            (LevelManager.FirstGameLevel, 0, 3, false, GameManager.GameMode.Series, "RollingHills"),
            (first.LevelId, first.Index, first.Count, first.IsLast, first.Mode, first.SceneName));
        Assert.Same(levels.GetLevelInfo(LevelManager.FirstGameLevel), first.Info);
        Assert.Equal((6, 10), (first.Specific!.CharactersPassing, first.Specific.MaxChar));
        Assert.Same(first, game.FindInScene<RaceLevelController>(first.SceneName).Round);

        levels.OnRestartLevel();
        Assert.Same(first, levels.CurrentRound);
        Assert.Same(first, game.FindInScene<RaceLevelController>(first.SceneName).Round);

        // A full reload of the level's scene comes up with the same round.
        var before = game.FindInScene<RaceLevelController>(first.SceneName);
        flow.RestartLastLevel();
        game.WaitForLevel();
        var reloaded = game.FindInScene<RaceLevelController>(first.SceneName);
        // A different controller proves that the scene was built anew, so the check below can't
        // pass on the old controller still holding its round.
        Assert.NotSame(before, reloaded);
        Assert.Same(first, reloaded.Round);

        game.PlayLevel(place: 0, qualified: true);
        game.WaitForLevel();

        var second = levels.CurrentRound!;
        Assert.NotSame(first, second);
        // Index counts from zero, so the second of three rounds has index 1 and is not the last;
        // index 2 would be.
        Assert.Equal((1, 3, false), (second.Index, second.Count, second.IsLast));
        Assert.Equal((3, 6), (second.Specific!.CharactersPassing, second.Specific.MaxChar));
        Assert.Same(second, game.FindInScene<RaceLevelController>(second.SceneName).Round);
        Assert.Same(second.Info, levels.GetCurLevelInfo());
        Assert.Same(second.Specific, levels.GetCurSpecificLevelInfo());
    }

    [Fact]
    public void A_level_from_the_map_is_a_round_of_one_in_the_flow_s_mode_with_its_solo_quota()
    {
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        var levels = game.Resolve<LevelManager>();
        flow.SetGameMode(GameManager.GameMode.SoloMap);

        flow.StartLevel(FlowGame.Crown);

        var round = levels.CurrentRound!;
        // A lone level has index 0 of a count of 1, which makes the first round the last one too.
        Assert.Equal((FlowGame.Crown, 0, 1, true, GameManager.GameMode.SoloMap), (round.LevelId, round.Index, round.Count, round.IsLast, round.Mode));
        Assert.Equal((4, 9), (round.Specific!.CharactersPassing, round.Specific.MaxChar));
        Assert.Same(round.Specific, levels.GetCurSpecificLevelInfo(GameManager.GameMode.SoloMap));
    }

    [Fact]
    public void A_granted_restart_clears_the_flow_s_set_up_flag_before_the_level_restarts_on_it()
    {
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        var levels = game.Resolve<LevelManager>();
        var seen = new List<bool>();
        // The handler records the flag at the moment the event arrives. The check after the
        // restart alone could not tell whether the flag was cleared before or after the event.
        game.Resolve<EventManager>().Subscribe<RestartLevelEvent>(() => seen.Add(flow.IsLevelLoadComplete));
        levels.StartSession();
        // Raised by hand, because a flag that was already down would let the test pass without
        // being cleared.
        flow.IsLevelLoadComplete = true;

        levels.OnRestartLevel();

        // A list with one entry also shows that the restart event was sent once.
        Assert.Equal([false], seen);
        Assert.False(flow.IsLevelLoadComplete);
    }
}

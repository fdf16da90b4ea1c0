/*
 * Checks how LevelManager draws the levels of a series. The first test reads the catalogue's data
 * alone; the others start a game on a catalogue, call StartSession and look at CurLevels. Where
 * several series are drawn in a row, LoseLevel with isLeave ends one before the next StartSession,
 * and a fixed seed makes the draws repeatable. The small catalogues are cut from LevelRegistry, so
 * they use real levels with fewer choices.
 */
using Tumblers.Content;
using Tumblers.Level;
using Tumblers.Platform.Logging;

namespace Tumblers.Tests.Platform.Flow;

/// <summary>How a series is drawn from the game's own catalogue and from small catalogues of the game's real levels.</summary>
public sealed class SeriesRulesTests
{
    [Fact]
    public void Every_round_of_the_catalogue_offers_levels_of_as_many_kinds_as_a_series_has_rounds_and_no_id_holds_another()
    {
        var catalogue = LevelCatalogue.Create();
        // ToDictionary throws on a repeated key, so two levels with the same id would fail here.
        var kindOf = catalogue.CommonLevelInfos.ToDictionary(info => info.IdLevel, info => info.TypeLevel);

        for (var position = 0; position < catalogue.CountLevelInSession; position++)
        {
            var kinds = catalogue.LevelSeriesInfos.Where(entry => entry.NumberQueue == position).Select(entry => kindOf[entry.IdLevel]).Distinct();
            // With as many kinds on offer as there are rounds, a position can't run dry: in a
            // series of four, the other rounds take at most three kinds, which leaves at least one
            // here.
            Assert.True(kinds.Count() >= catalogue.CountLevelInSession, $"round {position} offers only {string.Join(", ", kinds)}");
        }

        foreach (var id in kindOf.Keys)
        {
            // The comparison is on substrings, not on equality: ids "1" and "10" could not stand
            // together, while "3", "80", "90" and "10" can.
            Assert.DoesNotContain(kindOf.Keys, other => other != id && other.Contains(id, StringComparison.Ordinal));
        }

        // Every kind of level the game has is played in a series.
        Assert.Contains(TypeLevel.Crown, catalogue.LevelSeriesInfos.Select(entry => kindOf[entry.IdLevel]));
    }

    [Fact]
    public void A_fresh_save_opens_on_the_first_game_level_and_every_series_plays_four_kinds_and_ends_on_a_single_winner()
    {
        var catalogue = LevelCatalogue.Create();
        var game = FlowGame.Start(catalogue, seed: 11);
        var levels = game.Resolve<LevelManager>();
        var finals = new HashSet<string>();

        // Forty draws give the rarer finals room to turn up; the ids that closed a series are
        // gathered in a set for the checks after the loop.
        for (var session = 0; session < 40; session++)
        {
            Assert.True(levels.StartSession());
            var series = levels.CurLevels;
            if (session == 0)
            {
                Assert.Equal(LevelManager.FirstGameLevel, series[0]);
            }

            Assert.Equal(catalogue.CountLevelInSession, series.Count);
            var kinds = series.Select(id => levels.GetLevelInfo(id)!.TypeLevel).ToList();
            // The counts differ as soon as one kind appears twice in the series.
            Assert.Equal(kinds.Count, kinds.Distinct().Count());
            finals.Add(series[^1]);
            levels.LoseLevel(isLeave: true);
        }

        var finalRound = catalogue.LevelSeriesInfos.Where(entry => entry.NumberQueue == catalogue.CountLevelInSession - 1).ToList();
        Assert.All(finalRound, entry => Assert.Equal(1, entry.CharactersPassing));
        // Subset takes the permitted set first, so this says that no series closed on a level
        // outside the final round's entries.
        Assert.Subset(finalRound.Select(entry => entry.IdLevel).ToHashSet(), finals);
        // Seeded: the crown arenas closed some of the forty series.
        Assert.Contains(LevelCatalogue.CrownCourt, finals);
        Assert.Contains(LevelCatalogue.CrownKeep, finals);
    }

    [Fact]
    public void A_catalogue_of_races_alone_starts_no_series_rather_than_play_a_kind_twice()
    {
        using var capture = Log.Capture();
        // Two kinds at most are left, while the round count passed below is still the registry's
        // full one, so the rule of one level per kind can't be met.
        var races = LevelRegistry.Levels.Where(level => level.Kind is TypeLevel.Race or TypeLevel.RaceFruct).ToList();
        var game = FlowGame.Start(LevelCatalogue.Create(races, LevelRegistry.Rounds.Count));
        var levels = game.Resolve<LevelManager>();

        Assert.False(levels.StartSession());

        Assert.Equal(LevelManager.StatusSession.NoStart, levels.Status);
        Assert.Empty(levels.CurLevels);
        Assert.True(capture.Contains(LogLevel.Error, "Levels for the series can't be chosen!!!"));
    }

    [Fact]
    public void A_small_catalogue_of_real_levels_gives_the_one_series_that_plays_every_kind_once_in_either_middle_order()
    {
        // Rolling Hills opens, the hexagon and party floors share the middle rounds, the crown arena alone closes.
        var levels = new List<LevelEntry>
        {
            Entry(LevelCatalogue.RollingHills, LevelRegistry.Opening),
            Entry(LevelCatalogue.HoneycombHeights, LevelRegistry.Second, LevelRegistry.Third),
            Entry(LevelCatalogue.PartyPlaza, LevelRegistry.Second, LevelRegistry.Third),
            Entry(LevelCatalogue.CrownCourt, LevelRegistry.Third, LevelRegistry.Final),
        };
        // The crown arena may also be played third, but then no level would be left for the final.
        // It therefore has to close, which leaves 3, then 80 and 90 in either order, then 10.
        var game = FlowGame.Start(LevelCatalogue.Create(levels, LevelRegistry.Rounds.Count), seed: 2);
        var manager = game.Resolve<LevelManager>();
        var drawn = new List<string>();

        for (var session = 0; session < 4; session++)
        {
            Assert.True(manager.StartSession());
            drawn.Add(string.Join(" ", manager.CurLevels));
            manager.LoseLevel(isLeave: true);
        }

        // A position plays its unused level first, so the second series swaps the middle rounds; once both were
        // played either order may come (seeded).
        Assert.Equal(["3 80 90 10", "3 90 80 10", "3 90 80 10", "3 90 80 10"], drawn);
    }

    /// <summary>
    /// The with expression makes a changed copy, so the registry's own entry keeps its rounds.
    /// Single throws if the id is missing or occurs twice.
    /// </summary>
    private static LevelEntry Entry(string id, params SeriesRound[] rounds) =>
        LevelRegistry.Levels.Single(level => level.Id == id) with { Rounds = rounds };
}

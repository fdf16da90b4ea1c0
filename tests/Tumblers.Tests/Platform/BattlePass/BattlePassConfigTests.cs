/*
 * Checks how a season's exp thresholds turn into levels and back, using prizes at 100, 250 and 450
 * exp, and what a missing or empty season answers.
 */
using Tumblers.BattlePass;

namespace Tumblers.Tests.Platform.BattlePass;

public sealed class BattlePassConfigTests
{
    private readonly BattlePassConfig _config = BattlePassRig.ConfigOf(seasonId: 1);

    /// <summary>
    /// The level is one plus the thresholds reached, and a threshold counts from its exact value:
    /// 249 has reached 100 alone and gives 2, while 250 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(249, 2)]
    [InlineData(250, 3)]
    [InlineData(449, 3)]
    [InlineData(450, 4)]
    [InlineData(int.MaxValue, 4)]
    public void The_level_counts_the_thresholds_reached(int exp, int level) =>
        Assert.Equal(level, _config.GetLevelFromExp(1, exp));

    /// <summary>
    /// Levels below 1 answer 0, and level 4, which has no threshold ahead, answers -1.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 100)]
    [InlineData(2, 250)]
    [InlineData(3, 450)]
    [InlineData(4, -1)]
    public void The_exp_for_a_level_is_the_threshold_that_leaves_it(int level, int exp) =>
        Assert.Equal(exp, _config.GetExpForLevel(1, level));

    [Fact]
    public void A_season_that_is_not_configured_answers_with_neutral_values()
    {
        Assert.Null(_config.GetSeason(9));
        Assert.Equal(0, _config.GetMaxLevel(9));
        Assert.Equal(0, _config.GetLevelFromExp(9, 500));
        Assert.Equal(-1, _config.GetExpForLevel(9, 1));
        Assert.Equal(0, _config.GetExpForLevel(9, 0));
    }

    [Fact]
    public void The_maximum_level_is_one_past_the_last_prize()
    {
        Assert.Equal(4, _config.GetMaxLevel(1));
        // A season without prizes still has its level 1.
        Assert.Equal(1, BattlePassRig.ConfigOf(1, new BattlePassSeason { Id = 1 }).GetMaxLevel(1));
    }
}

/*
 * Checks, in a started game, that the resolved character rules follow the level manager. Before a
 * session they give no knock-out durations; after StartSession their quota and both durations
 * equal those of the current level.
 */
using Tumblers.Character;
using Tumblers.Level;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Characters;

public sealed class LevelCharacterRulesTests
{
    [Fact]
    public void The_roster_and_the_movement_read_the_current_levels_quota_and_knock_outs_from_the_catalogue()
    {
        var game = TestGame.Started();
        var rules = game.Resolve<ICharacterLevelRules>();
        var levels = game.Resolve<LevelManager>();
        Assert.IsType<LevelCharacterRules>(rules);
        // Has to run before StartSession, because the same call answers true once a session has
        // begun.
        Assert.False(rules.TryGetCurrentKnockouts(out _, out _));

        Assert.True(levels.StartSession());

        Assert.Equal(levels.GetCurSpecificLevelInfo()!.CharactersPassing, rules.CurrentCharactersPassing);
        Assert.True(rules.CurrentCharactersPassing > 0);
        var settings = levels.GetCurLevelInfo()!.CharactersSettings;
        Assert.True(rules.TryGetCurrentKnockouts(out var knockout, out var fall));
        Assert.Equal((settings.KnockoutDuration, settings.FallKnockoutDuration), (knockout, fall));
    }
}

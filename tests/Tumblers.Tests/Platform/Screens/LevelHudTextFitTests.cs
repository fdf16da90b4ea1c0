/*
 * Loads one level and then, without reloading it, puts each goal caption on its HUD in each
 * language, gathering the texts that overflow. The list is asserted once at the end, so one run
 * reports all misfits together.
 */
using Tumblers.Content;
using Tumblers.Game;
using Tumblers.Setting;
using Tumblers.Tests.Platform.Windows;
using Tumblers.Tests.Startup;
using Tumblers.UI;

namespace Tumblers.Tests.Platform.Screens;

/// <summary>The level HUD's texts fit their boxes with every kind of level's goal in every language a player can choose.</summary>
public sealed class LevelHudTextFitTests
{
    private static readonly string[] Goals =
        ["LevelType.Race.Short", "LevelType.Hexes.Short", "LevelType.Football.Short", "LevelType.Crown.Short", "LevelType.Party.Short"];

    [Fact]
    public void Every_goal_fits_the_pill_at_the_top_of_the_level_in_every_language()
    {
        var game = MenuGame.Started();
        game.Click("BtnPlay");
        var flow = game.Game.Resolve<GameManager>();
        Assert.True(game.Game.Host.RunUntil(() => flow.IsLevelLoad, maxFrames: 900));
        var hud = game.Ui.Find<LevelUI>("LevelUI")!;
        var overflows = new List<string>();

        foreach (var code in ShopTextFitTests.Languages())
        {
            game.Game.Resolve<SettingManager>().LanguageCode = code;
            foreach (var goal in Goals)
            {
                // The goal is set again after each language change, so the caption is looked up in
                // the language just chosen.
                hud.SettingLocation(goal);
                // The new text needs a frame to be laid out before it can be measured.
                game.Game.Host.RunFrames(1);
                ShopTextFitTests.Collect(game, "ModeName", overflows);
            }
        }

        Assert.True(overflows.Count == 0, "Goals that do not fit:\n" + string.Join("\n", overflows));
    }
}

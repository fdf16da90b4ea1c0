/*
 * Checks the authored battle pass seasons themselves, not the manager's rules: which kinds of
 * prize they hold, how the thresholds rise and whether each prize id is known to the authored game
 * settings. xUnit builds a new instance for each test, so every test reads its own freshly created
 * config. The last test starts the game on its own settings and compares it with that config, so
 * the two must describe the same season.
 */
using Tumblers.BattlePass;
using Tumblers.Content;
using Tumblers.Economy;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.BattlePass;

public sealed class BattlePassContentTests
{
    private readonly BattlePassConfig _config = BattlePassSeasons.Create();

    [Fact]
    public void The_running_season_is_a_ladder_of_at_least_twenty_coin_and_skin_prizes_on_rising_thresholds()
    {
        var prizes = _config.GetSeason(_config.CurSeason)!.BattlePassElements;

        Assert.True(prizes.Count >= 20);
        Assert.Contains(prizes, prize => prize.Type == TypePrizeButtlePass.SoftMoney && prize.Count > 0);
        Assert.Contains(prizes, prize => prize.Type == TypePrizeButtlePass.Skin && !string.IsNullOrEmpty(prize.Id));
        Assert.All(prizes, prize => Assert.True(prize.Type is TypePrizeButtlePass.SoftMoney or TypePrizeButtlePass.Skin));
        // Each threshold is compared with the one before it, so equal neighbours fail as well as
        // falling ones.
        for (var i = 1; i < prizes.Count; i++)
        {
            Assert.True(prizes[i].NeedExp > prizes[i - 1].NeedExp, $"prize {i} does not rise above the one before");
        }

        Assert.True(prizes[0].NeedExp > 0);
    }

    [Fact]
    public void Every_skin_prize_is_in_the_catalogue_and_every_coin_prize_has_its_sprite()
    {
        var settings = GameSettings.Create();
        var catalogue = settings.SkinsConfig.BodySkins;
        var sprites = settings.SpriteSetting.SoftMonies.Select(item => item.Id).ToList();

        foreach (var prize in _config.GetSeason(_config.CurSeason)!.BattlePassElements)
        {
            if (prize.Type == TypePrizeButtlePass.Skin)
            {
                // A body skin may be listed in either collection, so both are joined before the
                // lookup.
                Assert.Contains(prize.Id, catalogue.ObjectSkinDatas.Select(s => s.IdSkin).Concat(catalogue.SkinDatas.Select(s => s.IdSkin)));
                Assert.NotEqual("DefaultBodyColor", prize.Id);
            }
            else
            {
                Assert.Contains(prize.Id, sprites);
            }
        }
    }

    [Fact]
    public void The_started_game_puts_a_new_player_at_level_one_of_the_authored_season_and_pays_coin_prizes()
    {
        var game = TestGame.Started();
        var pass = game.Resolve<BattlePassManager>();
        var first = _config.GetSeason(_config.CurSeason)!.BattlePassElements[0];

        Assert.Equal(_config.CurSeason, pass.CurSeason);
        Assert.Equal(1, pass.Level);
        Assert.False(game.Resolve<VipManager>().IsBoughtVip);

        // Reaching a threshold exactly is enough to pass it. The wallet check below holds only
        // while the first prize is coins.
        pass.AddPoint(first.NeedExp);

        Assert.Equal(2, pass.Level);
        Assert.Equal(first.Count, game.Resolve<EconomyManager>().SoftMoney);
    }
}

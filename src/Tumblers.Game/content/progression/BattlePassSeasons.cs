using Tumblers.BattlePass;

namespace Tumblers.Content;

/// <summary>
/// The battle pass's seasons. A season reads as its ladder of prizes, each at the season exp where its
/// level is passed: the first prize comes with level 2, the last one with the maximum level.
/// </summary>
public static class BattlePassSeasons
{
    public static BattlePassConfig Create() => new()
    {
        CurSeason = 1,
        BattlePassSeasons = [SeasonOne()],
    };

    // Gaps between thresholds widen as the season goes on; a skin every third level keeps a goal in sight.
    private static BattlePassSeason SeasonOne() => new()
    {
        Id = 1,
        BattlePassElements =
        [
            Coins(at: 100, count: 100),
            Coins(at: 220, count: 150),
            Skin(at: 360, "Bee"),
            Coins(at: 520, count: 200),
            Coins(at: 700, count: 250),
            Skin(at: 900, "Frog"),
            Coins(at: 1120, count: 300),
            Coins(at: 1360, count: 300),
            Skin(at: 1620, "Penguin"),
            Coins(at: 1900, count: 400),
            Coins(at: 2200, count: 400),
            Skin(at: 2520, "Chef"),
            Coins(at: 2860, count: 500),
            Coins(at: 3220, count: 500),
            Skin(at: 3600, "Pirate"),
            Coins(at: 4000, count: 600),
            Coins(at: 4420, count: 600),
            Skin(at: 4860, "Ninja"),
            Coins(at: 5320, count: 800),
            Coins(at: 5800, count: 800),
            Skin(at: 6300, "Robot"),
            Coins(at: 6820, count: 1000),
            Coins(at: 7360, count: 1200),
            Skin(at: 7920, "Dragon"),
        ],
    };

    // Bigger prizes show a bigger heap of coins.
    private static BattlePassElement Coins(int at, int count) => new()
    {
        Type = TypePrizeButtlePass.SoftMoney,
        Id = count >= 1000 ? "SoftChest" : count >= 500 ? "SoftPile" : SpriteSetting.MainSoftId,
        NeedExp = at,
        Count = count,
    };

    private static BattlePassElement Skin(int at, string id) =>
        new() { Type = TypePrizeButtlePass.Skin, Id = id, NeedExp = at, NeedShowCount = false };
}

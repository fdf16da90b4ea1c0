namespace Tumblers.BattlePass;

/// <summary>
/// The authored seasons of the battle pass and the one that runs. A season of n prizes has the levels
/// 1 to n + 1: with exp E the level is 1 + the number of leading prizes whose <see cref="BattlePassElement.NeedExp"/>
/// is at most E, and prize k (0-based) is paid on reaching level k + 2. Pure queries; a season id that is
/// not configured answers with neutral values.
/// </summary>
public sealed class BattlePassConfig
{
    public List<BattlePassSeason> BattlePassSeasons = [];

    /// <summary>Id of the running season; −1 for none.</summary>
    public int CurSeason = -1;

    /// <summary>The season with <paramref name="id"/>, or null.</summary>
    public BattlePassSeason? GetSeason(int id)
    {
        foreach (var season in BattlePassSeasons)
        {
            if (season is not null && season.Id == id)
            {
                return season;
            }
        }

        return null;
    }

    /// <summary>The number of prizes + 1; 0 for a season that does not exist.</summary>
    public int GetMaxLevel(int seasonId) => GetSeason(seasonId) is { } season ? season.BattlePassElements.Count + 1 : 0;

    /// <summary>The level that <paramref name="exp"/> reaches in the season; 0 for a season that does not exist.</summary>
    public int GetLevelFromExp(int seasonId, int exp)
    {
        if (GetSeason(seasonId) is not { } season)
        {
            return 0;
        }

        var elements = season.BattlePassElements;
        for (var i = 0; i < elements.Count; i++)
        {
            if (exp < elements[i].NeedExp)
            {
                return i + 1;
            }
        }

        return elements.Count + 1;
    }

    /// <summary>
    /// The exp needed to leave <paramref name="level"/> (the threshold of prize <paramref name="level"/> − 1):
    /// 0 below level 1; −1 when the season does not exist or has fewer than <paramref name="level"/> prizes.
    /// </summary>
    public int GetExpForLevel(int id, int level)
    {
        if (level < 1)
        {
            return 0;
        }

        if (GetSeason(id) is not { } season || season.BattlePassElements.Count < level)
        {
            return -1;
        }

        return season.BattlePassElements[level - 1].NeedExp;
    }
}

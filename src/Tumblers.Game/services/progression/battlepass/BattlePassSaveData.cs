using Tumblers.Save;

namespace Tumblers.BattlePass;

public sealed class BattlePassSaveData : BaseSaveData<BattlePassSaveData>
{
    [SaveField] private int _curIdSeason = -1;

    // One entry per season started, in the order started.
    [SaveField] private List<BattlePassSeasonData> _battlePassSeasonDatas = [];

    private BattlePassSeasonData? _curSeasonData;

    /// <summary>Id of the season the player is in; −1 for none.</summary>
    public int CurIdSeason => _curIdSeason;

    /// <summary>Exp of the current season; 0 while there is no current season.</summary>
    public int CurExp
    {
        get => FindCurSeasonData()?.ExpCount ?? 0;
        set
        {
            if (CurSeasonDataForChange() is { } data)
            {
                data.ExpCount = value;
            }
        }
    }

    /// <summary>Enters season <paramref name="id"/> at 0 exp with nothing paid; a negative id is ignored.</summary>
    public void SetNewSeason(int id)
    {
        if (id < 0)
        {
            return;
        }

        _curIdSeason = id;
        _curSeasonData = new BattlePassSeasonData { IdSeason = id };
        _battlePassSeasonDatas.Add(_curSeasonData);
    }

    public void AddPointForCurSeason(int count) => CurExp += count;

    /// <summary>Whether prize <paramref name="num"/> (0-based, in element order) of the current season was paid.</summary>
    public bool IsRewardRecived(int num) => num < (FindCurSeasonData()?.ReceivAward.Count ?? 0);

    public void AddRecivedReward() => CurSeasonDataForChange()?.ReceivAward.Add(true);

    private BattlePassSeasonData? FindCurSeasonData()
    {
        if (_curSeasonData is not null && _curSeasonData.IdSeason == _curIdSeason)
        {
            return _curSeasonData;
        }

        // The last entry of the id: a season entered again starts a new entry, and after a restart that
        // new entry must still be the current one.
        for (var i = _battlePassSeasonDatas.Count - 1; i >= 0; i--)
        {
            var data = _battlePassSeasonDatas[i];
            if (data is not null && data.IdSeason == _curIdSeason)
            {
                _curSeasonData = data;
                return data;
            }
        }

        return null;
    }

    // A stored season id without its entry would otherwise lose every later change silently.
    private BattlePassSeasonData? CurSeasonDataForChange()
    {
        if (FindCurSeasonData() is { } data)
        {
            return data;
        }

        if (_curIdSeason < 0)
        {
            return null;
        }

        _curSeasonData = new BattlePassSeasonData { IdSeason = _curIdSeason };
        _battlePassSeasonDatas.Add(_curSeasonData);
        return _curSeasonData;
    }

    protected override void MendLoaded()
    {
        foreach (var season in _battlePassSeasonDatas)
        {
            season.ExpCount = Mended("ExpCount", season.ExpCount, 0, int.MaxValue);
        }
    }
}

using Tumblers.Save;

namespace Tumblers.Analytics;

public sealed class AnalyticSaveData : BaseSaveData<AnalyticSaveData>
{
    /// <summary>Analytics name of the last session or level started.</summary>
    public string LastLevelName = string.Empty;

    // Sessions and single levels started, ever.
    [SaveField] private int _levelCount;

    // 1 when the last start was a session of random levels, 0 for a single chosen level.
    [SaveField] private int _lastLevelRandom;

    /// <summary>A negative stored count reads as 0 (and is reset); only values above 0 are stored.</summary>
    public int LevelCount
    {
        get
        {
            if (_levelCount < 0)
            {
                _levelCount = 0;
            }

            return _levelCount;
        }
        set
        {
            if (value > 0)
            {
                _levelCount = value;
            }
        }
    }

    /// <summary>A negative stored value reads as 0 (and is reset); any value is stored.</summary>
    public int LastLevelRandom
    {
        get
        {
            if (_lastLevelRandom < 0)
            {
                _lastLevelRandom = 0;
            }

            return _lastLevelRandom;
        }
        set => _lastLevelRandom = value;
    }
}

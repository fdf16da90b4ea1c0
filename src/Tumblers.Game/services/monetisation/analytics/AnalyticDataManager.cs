using Tumblers.Platform.Analytics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Save;

namespace Tumblers.Analytics;

/// <summary>
/// The counters the analytics events carry (starts ever, the last start's name and kind, restarts used
/// this session), kept in <see cref="AnalyticSaveData"/>. It also owns the run's analytics file,
/// "analytics.jsonl" in the data directory, and connects it to <see cref="AppMetricaWrapper"/> from its
/// initialise step until it is disposed; a run without a data directory reports to the log only.
/// </summary>
public sealed class AnalyticDataManager : IInitializable, IDisposable
{
    /// <summary>The save record this class keeps, for the composition root's list.</summary>
    public static readonly SaveRecord SaveRecord = SaveRecord.Main<AnalyticSaveData>();

    public const string FileName = "analytics.jsonl";

    private const string NoSaveMessage = "Save is null!!!";

    [Inject] private SaveManager _saveManager = null!;
    [Inject] private DataDirectory _dataDirectory = null!;
    [Inject(Optional = true)] private TimeProvider? _deviceTime = null;

    // Owned by the save store; null only when the store has no such record.
    private AnalyticSaveData? _saveData;
    private AnalyticsFile? _file;

    public AnalyticDataManager()
    {
    }

    internal AnalyticDataManager(SaveManager saveManager, DataDirectory dataDirectory)
    {
        _saveManager = saveManager;
        _dataDirectory = dataDirectory;
    }

    /// <summary>Level restarts used since the current session or single level started; not saved.</summary>
    public int CountUseRestartLevel { get; set; }

    /// <summary>
    /// Sessions and single levels started, ever (0 without a record). Assigning raises the stored count by
    /// exactly one, whatever the value (callers assign the count + 1), and stops at <see cref="int.MaxValue"/>.
    /// </summary>
    public int CountLevel
    {
        get => _saveData?.LevelCount ?? 0;
        set
        {
            if (_saveData is null)
            {
                Log.Error(NoSaveMessage);
                return;
            }

            var count = _saveData.LevelCount;
            if (count < int.MaxValue)
            {
                _saveData.LevelCount = count + 1;
            }

            _saveManager.Save();
        }
    }

    /// <summary>The analytics name of the last session ("series") or level started; "" without a record.</summary>
    public string LastNameLevel
    {
        get => _saveData?.LastLevelName ?? string.Empty;
        set
        {
            if (_saveData is null)
            {
                Log.Error(NoSaveMessage);
                return;
            }

            _saveData.LastLevelName = value ?? string.Empty;
            _saveManager.Save();
        }
    }

    /// <summary>1 when the last start was a session of random levels, 0 for a single level (and without a record).</summary>
    public int LastLevelRandom
    {
        get => _saveData?.LastLevelRandom ?? 0;
        set
        {
            if (_saveData is null)
            {
                Log.Error(NoSaveMessage);
                return;
            }

            _saveData.LastLevelRandom = value;
            _saveManager.Save();
        }
    }

    public void Initialize()
    {
        _saveData = _saveManager.GetSaveData<AnalyticSaveData>();
        var path = _dataDirectory.FileOf(FileName);
        if (path is not null)
        {
            _file = new AnalyticsFile(path);
            AppMetricaWrapper.Connect(_file, _deviceTime);
        }
    }

    /// <summary>
    /// The bookkeeping of a start, in the order the events expect: count the start, report "level_start"
    /// with the new count, then remember its name and kind and clear the restarts used.
    /// <paramref name="levelRandom"/> is 1 for a session of random levels ("series"), 0 for a chosen level.
    /// </summary>
    public void ReportLevelStart(string nameLevel, int levelRandom)
    {
        CountLevel = CountLevel + 1;
        AppMetricaWrapper.LevelStart(nameLevel, CountLevel, levelRandom);
        LastNameLevel = nameLevel;
        LastLevelRandom = levelRandom;
        CountUseRestartLevel = 0;
    }

    /// <summary>Disconnects the analytics file and writes what it still buffers.</summary>
    public void Dispose()
    {
        if (_file is null)
        {
            return;
        }

        AppMetricaWrapper.Disconnect(_file);
        _file.Dispose();
        _file = null;
    }
}

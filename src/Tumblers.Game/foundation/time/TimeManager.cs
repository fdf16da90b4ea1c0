using System.Collections;
using System.Globalization;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Web;
using Tumblers.Save;

namespace Tumblers.TimeUtils;

/// <summary>
/// The trusted clock every timed rule of the economy measures on. It is settled from its sources (the
/// online time services in order, then the device uptime, then the device clock) in its initialise step
/// and at every load of "Main", and announces each settlement with <see cref="DateTimeSettingEvent"/>.
/// Between settlements it moves only with the real time of the frames, so changing the device clock while
/// the game runs changes nothing until the next settlement. Main thread only.
/// </summary>
public sealed class TimeManager : IInitializable, IDisposable
{
    /// <summary>The save record this class keeps, for the composition root's list.</summary>
    public static readonly SaveRecord SaveRecord = SaveRecord.Local<DateTimeSaveData>();

    private const string DeviceClock = "the device clock";

    [Inject] private SaveManager _saveManager = null!;
    [Inject] private EventManager _eventManager = null!;
    [Inject] private SceneManager _sceneManager = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private GameClock _clock = null!;
    [Inject] private WebRequests _web = null!;
    [Inject] private OnlineSettings _onlineSettings = null!;

    // Bound only by tests, which fake the device's clocks.
    [Inject(Optional = true)] private TimeProvider? _deviceTime = null;
    [Inject(Optional = true)] private ITimeUnasleep? _timeUnasleep = null;

    private readonly List<TimeConfig> _onlineConfigs = [];
    private readonly List<BaseGetDateTime> _getDateTimes = [];
    private DateTimeSaveData _saveData = null!;
    private int _indexActive;
    private DateTime _dateTime;
    private FrameTask? _advance;
    private bool _isSceneLoadedRegistered;
    private long _initializedFrame = -1;

    /// <summary>The trusted current time (UTC).</summary>
    public DateTime GetDateTime => _dateTime;

    /// <summary>00:00 of the trusted current day (UTC).</summary>
    public DateTime GetDate => _dateTime.Date;

    /// <summary>True once the clock has been settled in this run; it stays true through later settlements.</summary>
    public bool IsTimeValidate { get; private set; }

    /// <summary>True when the last settlement came from a reliable (online) source.</summary>
    public bool IsTimeOnline { get; private set; }

    /// <summary>The sources in the order a settlement tries them.</summary>
    public IReadOnlyList<BaseGetDateTime> Sources => _getDateTimes;

    /// <summary>Seconds each online request may take; the game keeps <see cref="TimeOnline.TIMEOUT"/>.</summary>
    internal float RequestTimeoutSeconds { get; set; } = TimeOnline.TIMEOUT;

    private DateTime DeviceUtcNow => (_deviceTime ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    public void Initialize()
    {
        _saveData = _saveManager.GetSaveData<DateTimeSaveData>() ?? new DateTimeSaveData();
        _dateTime = DeviceUtcNow;
        IsTimeValidate = false;

        _onlineConfigs.Clear();
        // Settings made in code are not checked like the settings file: a missing list or entry is no service.
        foreach (var service in _onlineSettings.TimeServices ?? [])
        {
            if (service is null)
            {
                continue;
            }

            _onlineConfigs.Add(new TimeConfig(service.URL, service.FieldDateTime, service.FieldError));
        }

        _getDateTimes.Clear();
        foreach (var config in _onlineConfigs)
        {
            _getDateTimes.Add(new TimeOnline(config, _web, _tasks, RequestTimeoutSeconds));
        }

        _getDateTimes.Add(new TimeSystemUnasleep(_timeUnasleep ?? new TimeSystemUnasleepDesktop()));
        foreach (var source in _getDateTimes)
        {
            source.OnSuccessTimeUpdate = OnSuccessGetTime;
            source.OnFailTimeUpdate = OnFailGetTime;
        }

        if (_saveData.DateTimeDatas is { } saved)
        {
            foreach (var source in _getDateTimes)
            {
                if (saved.TryGetValue(source.GetType().Name, out var text) && text is not null)
                {
                    source.SetDataForSave(text);
                }
            }
        }

        StartSettlement();
        _initializedFrame = _clock.FrameCount;
        if (!_isSceneLoadedRegistered)
        {
            _sceneManager.SceneLoaded += OnSceneLoaded;
            _isSceneLoadedRegistered = true;
        }
    }

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // At start-up "Main" activates in the frame the services initialise, just after them: the
        // start-up settlement already covers that load.
        if (scene.Name == TumblersGame.MainScene && _clock.FrameCount != _initializedFrame)
        {
            StartSettlement();
        }
    }

    public void Dispose()
    {
        if (_isSceneLoadedRegistered)
        {
            _sceneManager.SceneLoaded -= OnSceneLoaded;
            _isSceneLoadedRegistered = false;
        }

        foreach (var source in _getDateTimes)
        {
            source.CancelUpdate();
        }

        _advance?.Stop();
        _advance = null;
    }

    private void StartSettlement()
    {
        // A settlement still waiting for an answer is replaced; its late answer must not move the new one on.
        foreach (var source in _getDateTimes)
        {
            source.CancelUpdate();
        }

        _indexActive = 0;
        if (_getDateTimes.Count == 0)
        {
            UseLocalTime();
            return;
        }

        _getDateTimes[0].TryUpdateDateTime();
    }

    private void OnSuccessGetTime()
    {
        var source = _getDateTimes[_indexActive];
        _dateTime = source.DateTime;
        // Set before the announcement, so that listeners already see where this settlement came from.
        IsTimeOnline = source.IsReliable;
        if (source.IsReliable)
        {
            SaveData();
        }

        PostInit(source.GetType().Name);
    }

    private void OnFailGetTime()
    {
        _indexActive++;
        if (_indexActive >= _getDateTimes.Count)
        {
            UseLocalTime();
        }
        else
        {
            _getDateTimes[_indexActive].TryUpdateDateTime();
        }
    }

    private void UseLocalTime()
    {
        _dateTime = DeviceUtcNow;
        // The flag feeds the "connection" of the advert reports: a settlement that reached no service is offline.
        IsTimeOnline = false;
        PostInit(DeviceClock);
    }

    private void PostInit(string from)
    {
        IsTimeValidate = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Trusted time settled at {0:yyyy-MM-dd HH:mm:ss} UTC from {1}", _dateTime, from));
        _advance?.Stop();
        _advance = _tasks.Start(Advance(), tag: nameof(TimeManager));
        _eventManager.Send(new DateTimeSettingEvent());
    }

    private void SaveData()
    {
        var datas = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var source in _getDateTimes)
        {
            var text = source.GetDataForSave(_dateTime);
            if (!string.IsNullOrEmpty(text))
            {
                datas[source.GetType().Name] = text;
            }
        }

        _saveData.DateTimeDatas = datas;
        _saveManager.Save();
    }

    private IEnumerator Advance()
    {
        // Measured from the settlement on the host's real-time clock rather than summed frame by frame:
        // frame times are clamped after a stall and summing floats drifts, and neither may bend the clock.
        var settled = _dateTime;
        var settledAt = _clock.UnscaledTime;
        while (true)
        {
            yield return null;
            // Stops at the end of the calendar instead of overflowing, which would end this task and freeze the clock.
            _dateTime = RenewalTime.AddSeconds(settled, Math.Max(0d, _clock.UnscaledTime - settledAt));
        }
    }
}

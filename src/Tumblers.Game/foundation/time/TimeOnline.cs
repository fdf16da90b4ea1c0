using System.Collections;
using System.Globalization;
using System.Text.Json;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Web;

namespace Tumblers.TimeUtils;

/// <summary>
/// Time from an online time service (a reliable source). A try makes up to <see cref="COUNT_ATTEMP"/>
/// requests when the network fails; an answer that arrives but cannot be used fails the try at once.
/// The try ends in a later frame, from a frame task.
/// </summary>
public sealed class TimeOnline : BaseGetDateTime
{
    public const int COUNT_ATTEMP = 3;

    /// <summary>Seconds each request may take.</summary>
    public const int TIMEOUT = 3;

    private const string ErrorDownloadMessage = "TimeOnline: Error download:";

    private readonly TimeConfig _timeConfig;
    private readonly WebRequests _web;
    private readonly FrameTaskRunner _tasks;
    private readonly float _timeoutSeconds;
    private FrameTask? _request;
    private bool _isUpdate;
    private int _curAttempt;

    public TimeOnline(TimeConfig timeConfig, WebRequests web, FrameTaskRunner tasks, float timeoutSeconds = TIMEOUT)
    {
        _timeConfig = timeConfig;
        _web = web;
        _tasks = tasks;
        _timeoutSeconds = timeoutSeconds;
    }

    public override bool IsReliable => true;

    /// <summary>True once a try of this run has obtained a time.</summary>
    public bool IsUpdateTime => _isUpdate;

    public TimeConfig Config => _timeConfig;

    public override void TryUpdateDateTime()
    {
        CancelUpdate();
        _curAttempt = 0;
        StartRequest();
    }

    public override void CancelUpdate()
    {
        // The request itself runs out on its own time-out; only its answer is no longer wanted.
        var request = _request;
        _request = null;
        request?.Stop();
    }

    private void StartRequest() => _request = _tasks.Start(Request(), tag: nameof(TimeOnline));

    private IEnumerator Request()
    {
        var request = _web.Get(_timeConfig.URL, _timeoutSeconds);
        yield return request;
        _request = null;
        if (request.Result == WebRequestResult.Success)
        {
            DownloadComplite(request.Text);
        }
        else
        {
            Error(request.Error ?? string.Empty);
        }
    }

    private void Error(string error)
    {
        Log.Error(ErrorDownloadMessage + error);
        _curAttempt++;
        if (_curAttempt < COUNT_ATTEMP)
        {
            StartRequest();
        }
        else
        {
            Fail();
        }
    }

    private void DownloadComplite(string result)
    {
        if (string.IsNullOrEmpty(result))
        {
            Fail();
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(result);
        }
        catch (JsonException)
        {
            ParseIsNull(result);
            return;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                ParseIsNull(result);
                return;
            }

            var error = ErrorText(root);
            if (!string.IsNullOrEmpty(error))
            {
                Log.Error(ErrorDownloadMessage + error);
                Fail();
                return;
            }

            DateTime dateTime;
            try
            {
                var text = root.GetProperty(_timeConfig.FieldDateTime).GetString();
                // A time without a zone is the service's view of local time, the device's own zone.
                dateTime = DateTime.Parse(
                    text!, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal | DateTimeStyles.AdjustToUniversal);
                if (!IsWithinTrustedYears(dateTime))
                {
                    // A clock set to the end of the calendar would overflow as soon as it ran on.
                    throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                        "{0:yyyy-MM-dd} is not within the years {1} to {2}", dateTime, EarliestYear, LatestYear));
                }
            }
            catch (Exception exception) when (exception is KeyNotFoundException or InvalidOperationException or
                                                  FormatException or ArgumentException)
            {
                Log.Exception(exception, string.Format(CultureInfo.InvariantCulture,
                    "TimeOnline: Format Exception Parse Date. String data: {0} and string for parse {1}",
                    result, _timeConfig.FieldDateTime));
                Fail();
                return;
            }

            _isUpdate = true;
            Succeed(dateTime);
        }
    }

    private string? ErrorText(JsonElement root)
    {
        if (string.IsNullOrEmpty(_timeConfig.FieldError) || !root.TryGetProperty(_timeConfig.FieldError, out var error))
        {
            return null;
        }

        // Services that always carry the member say "no error" with null or false.
        return error.ValueKind switch
        {
            JsonValueKind.String => TextOrRaw(error),
            JsonValueKind.Null or JsonValueKind.False => null,
            _ => error.GetRawText(),
        };
    }

    // An escape that spells half of a surrogate pair cannot be read as a string; the raw text still says what the service said.
    private static string TextOrRaw(JsonElement text)
    {
        try
        {
            return text.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return text.GetRawText();
        }
    }

    private void ParseIsNull(string result)
    {
        Log.Error("TimeOnline: Result parse is null! String result: " + result);
        Fail();
    }
}

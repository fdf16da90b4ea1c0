using System.Net;
using System.Text;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Web;
using Tumblers.TimeUtils;

namespace Tumblers.Fuzzing.Targets;

/// <summary>
/// A time service's answer, as <see cref="TimeOnline"/> reads it: the body comes from an in-memory HTTP
/// handler and the try is run frame by frame. Whatever the body, the try ends in exactly one outcome, and
/// a time it settles on is in UTC.
/// </summary>
public sealed class TimeAnswerTarget : FuzzTarget
{
    private readonly byte[][] _samples =
    [
        Utf8("""{"dateTime":"2024-05-01T10:00:00Z","error":""}"""),
        Utf8("""{"dateTime":"2024-05-01T12:30:00+02:00","error":null}"""),
        Utf8("""{"error":"rate limited","dateTime":"2024-05-01T10:00:00Z"}"""),
        Utf8("""{"dateTime":"2024-05-01T10:00:00.250","error":false,"unixtime":1714557600}"""),
    ];

    public override string Name => "time-answer";

    public override IReadOnlyList<byte[]> Samples => _samples;

    public override string? Check(byte[] input)
    {
        using var web = new WebRequests(new AnswerHandler(input));
        var clock = new GameClock();
        var tasks = new FrameTaskRunner(clock);
        var outcomes = new List<string>();
        var source = new TimeOnline(new TimeConfig("http://time.example/now", "dateTime", "error"), web, tasks, timeoutSeconds: 1f)
        {
            OnSuccessTimeUpdate = () => outcomes.Add("success"),
            OnFailTimeUpdate = () => outcomes.Add("fail"),
        };

        using var capture = Log.Capture();
        source.TryUpdateDateTime();
        // The answer comes from another thread; a try that never ends is left to the runner's watchdog.
        while (tasks.Count > 0)
        {
            clock.BeginFixedFrame(1f / 60f);
            tasks.Update(clock);
            Thread.Yield();
        }

        if (outcomes.Count != 1)
        {
            var thrown = capture.Entries.FirstOrDefault(entry => entry.Exception is not null && entry.Message.Contains(" threw", StringComparison.Ordinal));
            return thrown.Exception is { } exception
                ? $"{exception.GetType().Name} escaped the try: {exception.Message}"
                : $"the try ended with [{string.Join(", ", outcomes)}]";
        }

        if (outcomes[0] == "success" && source.DateTime.Kind != DateTimeKind.Utc)
        {
            return $"the time {source.DateTime:O} is not in UTC";
        }

        return null;
    }

    /// <summary>Answers every request at once with the case's bytes as a JSON body.</summary>
    private sealed class AnswerHandler(byte[] body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json") { CharSet = Encoding.UTF8.WebName };
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content });
        }
    }
}

/// <summary>
/// The uptime anchor (<see cref="TimeSystemUnasleep.SetDataForSave"/>, a <see cref="DateTimeUnasleepData"/>):
/// any saved text is restored or reported, every later try on it ends in exactly one outcome, and a new
/// anchor taken afterwards reads back as itself.
/// </summary>
public sealed class UptimeAnchorTarget : FuzzTarget
{
    private static readonly double[] Uptimes = [0, 1, 4000, 8600, 123456 + 3600, 1e15, double.MaxValue, double.NaN, -1];

    private readonly byte[][] _samples =
    [
        Utf8("""{"DateTime":"2026-12-22T09:00:00Z","Unasleep":123456}"""),
        Utf8("""{"DateTime":"2024-05-01T10:00:00+02:00","Unasleep":5000.25}"""),
        Utf8("""{"Unasleep":"NaN"}"""),
    ];

    public override string Name => "uptime-anchor";

    public override IReadOnlyList<byte[]> Samples => _samples;

    public override string? Check(byte[] input)
    {
        var uptime = new SettableUptime();
        var source = new TimeSystemUnasleep(uptime);
        var outcomes = 0;
        source.OnSuccessTimeUpdate = () => outcomes++;
        source.OnFailTimeUpdate = () => outcomes++;
        source.SetDataForSave(FuzzText.Decode(input));
        if (source.Anchor is null)
        {
            return "no anchor after restoring one";
        }

        foreach (var seconds in Uptimes)
        {
            uptime.Seconds = seconds;
            outcomes = 0;
            source.TryUpdateDateTime();
            if (outcomes != 1)
            {
                return $"a try at uptime {seconds} ended with {outcomes} outcomes";
            }
        }

        uptime.Seconds = 5000;
        var saved = source.GetDataForSave(new DateTime(2026, 12, 22, 9, 0, 0, DateTimeKind.Utc));
        var restored = new TimeSystemUnasleep(uptime);
        restored.SetDataForSave(saved);
        return restored.Anchor is { Unasleep: 5000 } anchor && anchor.DateTime == new DateTime(2026, 12, 22, 9, 0, 0, DateTimeKind.Utc)
            ? null
            : $"a new anchor does not read back: {saved}";
    }

    private sealed class SettableUptime : ITimeUnasleep
    {
        public double Seconds { get; set; }

        public double GetTimeUnasleep() => Seconds;
    }
}

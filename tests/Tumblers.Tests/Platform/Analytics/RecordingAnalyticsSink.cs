using Tumblers.Platform.Analytics;

namespace Tumblers.Tests.Platform.Analytics;

/// <summary>
/// Records the events reported on the thread that made it, so events of tests running beside it stay out.
/// </summary>
internal sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public sealed record Reported(string Name, KeyValuePair<string, object?>[] Parameters, DateTime TimeUtc, bool Urgently);

    public List<Reported> Events { get; } = [];

    public void Report(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters, DateTime timeUtc, bool urgently)
    {
        if (Environment.CurrentManagedThreadId == _thread)
        {
            Events.Add(new Reported(name, [.. parameters], timeUtc, urgently));
        }
    }
}

namespace Tumblers.Platform.Analytics;

/// <summary>
/// Where analytics events go. Called on the main thread once per event; an implementation must return
/// quickly (no disk or network waits) and must not throw.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>
    /// Takes one event: its <paramref name="name"/>, its parameters in the order they were added (values are
    /// text, whole numbers or booleans), the moment it happened and whether it should leave the buffer soon.
    /// The parameters may be reused by the caller once this returns.
    /// </summary>
    void Report(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters, DateTime timeUtc, bool urgently);
}

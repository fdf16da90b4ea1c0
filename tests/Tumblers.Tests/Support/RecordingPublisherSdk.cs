using Tumblers.Platform.Sdk;

namespace Tumblers.Tests.Support;

/// <summary>A publisher SDK that writes down every call and answers only when a test says so.</summary>
internal sealed class RecordingPublisherSdk(bool isAvailable = true) : IPublisherSdk
{
    public bool IsAvailable { get; } = isAvailable;

    public List<string> Calls { get; } = [];

    public IPublisherSdkReceiver? Receiver { get; private set; }

    public void CallStatic(string method, params string[] args) =>
        Calls.Add(args.Length == 0 ? method : $"{method}({string.Join(",", args)})");

    public void SetReceiver(IPublisherSdkReceiver? receiver) => Receiver = receiver;

    /// <summary>Sends <paramref name="text"/> to the bridge's callback method, as the SDK would.</summary>
    public void Answer(string text) => Receiver!.OnSdkMessage("AndroidCallGame", text);
}

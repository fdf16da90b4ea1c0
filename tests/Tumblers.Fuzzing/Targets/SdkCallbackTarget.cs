using Nox;

namespace Tumblers.Fuzzing.Targets;

/// <summary>
/// The JSON text the publisher's SDK calls the game back with (<see cref="TXSDKManager.AndroidCallGame"/>):
/// any text is taken or reported, and only the three known callbacks are kept as the last message.
/// </summary>
public sealed class SdkCallbackTarget : FuzzTarget
{
    private readonly byte[][] _samples =
    [
        Utf8("""{"function":"onReward","message":"","position":"1","callbackObj":1}"""),
        Utf8("""{"function":"onAdFailed","message":"no fill","position":"2","callbackObj":"3"}"""),
        Utf8("""{"function":"onAdSuccess","message":"广告","position":null}"""),
    ];

    public override string Name => "sdk-callback";

    public override IReadOnlyList<byte[]> Samples => _samples;

    public override IReadOnlyList<string> Tokens => ["onReward", "onAdFailed", "onAdSuccess", "\"function\":", "\"callbackObj\":"];

    public override string? Check(byte[] input)
    {
        // The bridge is not attached to a scene here: the callback needs nothing of it but the message slot.
        var bridge = new TXSDKManager();
        bridge.AndroidCallGame(FuzzText.Decode(input));
        if (bridge.message is { } kept && kept.function is not ("onReward" or "onAdFailed" or "onAdSuccess"))
        {
            return $"a callback of the unknown function '{kept.function}' was kept";
        }

        return null;
    }
}

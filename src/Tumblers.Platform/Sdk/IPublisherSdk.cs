namespace Tumblers.Platform.Sdk;

/// <summary>
/// A publisher's advert and account SDK as a game reaches it: static methods called by name with text
/// arguments, and answers sent back as texts to a named method of one receiver. Main thread only; answers
/// arrive on the main thread during a later frame's updates, never inside <see cref="CallStatic"/>.
/// </summary>
public interface IPublisherSdk
{
    /// <summary>Whether the SDK is there at all; when false, nothing should be called on it.</summary>
    bool IsAvailable { get; }

    /// <summary>Calls the SDK's static method <paramref name="method"/>; an unknown method is logged and ignored.</summary>
    void CallStatic(string method, params string[] args);

    /// <summary>Where answers go from now on (null: nowhere; answers sent while there is no receiver are lost).</summary>
    void SetReceiver(IPublisherSdkReceiver? receiver);
}

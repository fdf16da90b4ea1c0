namespace Tumblers.Platform.Sdk;

/// <summary>
/// The object a publisher SDK answers to. The SDK names the method it means, as it would send a message to
/// a named method of a scene object, and the receiver routes it; a receiver logs and ignores names it has no
/// method for. Called on the main thread.
/// </summary>
public interface IPublisherSdkReceiver
{
    void OnSdkMessage(string method, string text);
}

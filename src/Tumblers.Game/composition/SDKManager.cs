using Tumblers.Event;
using Tumblers.Platform.Core;

namespace Tumblers;

/// <summary>Knows whether the publisher's SDK has reported itself ready.</summary>
public sealed class SDKManager : IInitializable
{
    [Inject] private EventManager _eventManager = null!;

    /// <summary>False until the SDK is ready; never goes back.</summary>
    public bool IsInit { get; private set; }

    public void Initialize() => SuccessInit();

    /// <summary>Marks the SDK ready and announces it.</summary>
    public void SuccessInit()
    {
        IsInit = true;
        _eventManager.Send(new InitSDKEvent());
    }
}

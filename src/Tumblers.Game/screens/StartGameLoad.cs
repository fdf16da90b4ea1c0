using System.Collections;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;

namespace Tumblers.UI;

/// <summary>
/// The curtain over "Main" while the publisher's SDK is not ready yet: shown when it is injected with
/// <see cref="SDKManager.IsInit"/> still false, and hidden half a second after the end of the first frame
/// in which it is true. When "Main" loads again later the SDK is ready and the curtain stays hidden.
/// </summary>
public sealed class StartGameLoad : Component
{
    /// <summary>How long the curtain stays once the SDK is ready, in seconds.</summary>
    public const float HideDelaySeconds = 0.5f;

    [Inject] private SDKManager _sdkManager = null!;
    [Inject] private FrameTaskRunner _tasks = null!;

    private void OnInject()
    {
        var ready = _sdkManager.IsInit;
        GameObject.SetActive(!ready);
        if (!ready)
        {
            _tasks.Start(LiftWhenReady(), this, "start-up curtain");
        }
    }

    private IEnumerator LiftWhenReady()
    {
        while (!_sdkManager.IsInit)
        {
            yield return Wait.EndOfFrame;
        }

        yield return Wait.Seconds(HideDelaySeconds);
        GameObject.SetActive(false);
    }
}

using System.Collections;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;

namespace Tumblers.Game;

/// <summary>
/// The start-up curtain of "Main": shown while the publisher's SDK is not ready, hidden 0.5 s after the
/// first frame that ends with it ready. Once the SDK is ready it never shows again, so later loads of
/// "Main" go without it.
/// </summary>
public sealed class StartGameLoad : Component
{
    public const float HideDelaySeconds = 0.5f;

    [Inject] private SDKManager _sdkManager = null!;
    [Inject] private FrameTaskRunner _tasks = null!;

    /// <summary>What the curtain shows; made with the component when the scene builds it.</summary>
    public GameObject? Curtain { get; set; }

    public bool IsShown => Curtain is { ActiveSelf: true };

    public void OnInject()
    {
        Curtain?.SetActive(!_sdkManager.IsInit);
        if (!_sdkManager.IsInit)
        {
            _tasks.Start(HideWhenReady(), owner: this);
        }
    }

    private IEnumerator HideWhenReady()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (_sdkManager.IsInit)
            {
                break;
            }
        }

        yield return Wait.Seconds(HideDelaySeconds);
        Curtain?.SetActive(false);
    }
}

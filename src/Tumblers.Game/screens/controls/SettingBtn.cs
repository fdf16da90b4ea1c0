using Nox;
using Tumblers.Platform.Core;

namespace Tumblers.UI;

/// <summary>The top panel's settings button: opens its window and asks the publisher for a full-screen advert.</summary>
public sealed class SettingBtn : SettingOpenWindowBtn
{
    [Inject] private TXSDKManager _sdk = null!;

    protected override void _on_click()
    {
        // The window first: the advert's lead-in starts at once and would make the button ignore the click.
        base._on_click();
        _sdk.ShowFullReward("");
    }
}

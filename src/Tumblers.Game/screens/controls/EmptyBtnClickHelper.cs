namespace Tumblers.UI;

/// <summary>A control whose click only plays its click sound.</summary>
public sealed class EmptyBtnClickHelper : baseBtnClickHelper
{
    protected override void _on_click()
    {
    }
}

namespace Tumblers.Platform.Ui;

/// <summary>Lines its children up left to right; see <see cref="HorizontalOrVerticalLayoutGroup"/>.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override bool IsVertical => false;
}

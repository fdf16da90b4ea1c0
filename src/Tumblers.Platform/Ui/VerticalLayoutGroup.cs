namespace Tumblers.Platform.Ui;

/// <summary>Stacks its children top to bottom; see <see cref="HorizontalOrVerticalLayoutGroup"/>.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override bool IsVertical => true;
}

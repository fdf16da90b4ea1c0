namespace Tumblers.UI;

/// <summary>A placeholder window with no content of its own, standing in for the screens still to come.</summary>
public sealed class ComingSoonWindow : Window
{
    public override MainSceneWindows Type => MainSceneWindows.None;
}

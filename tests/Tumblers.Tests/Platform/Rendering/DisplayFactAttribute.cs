
namespace Tumblers.Tests.Platform.Rendering;

/// <summary>
/// A fact that needs an X display (a desktop or Xvfb); skipped without one, since opening a window
/// there kills the whole test process instead of failing.
/// </summary>
internal sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Tumblers.Platform.Desktop.DisplayProbe.HasDisplay())
        {
            Skip = "No X display (run under xvfb-run to draw).";
        }
    }
}

/// <summary>Tests that open a window run alone: raylib has one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Render window";
}

using Tumblers.Platform.Desktop;

namespace Tumblers.Tests.Platform.Desktop;

/// <summary>A test that opens a window: skipped, not failed, on a machine without a display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "No display to open a window on (run under xvfb-run)";

    public WindowFactAttribute()
    {
        if (!DisplayProbe.HasDisplay())
        {
            Skip = NoDisplay;
        }
    }
}

/// <summary>A table of cases that each open a window: skipped, not failed, on a machine without a display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayProbe.HasDisplay())
        {
            Skip = WindowFactAttribute.NoDisplay;
        }
    }
}

/// <summary>Raylib has one window per process, so window tests take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

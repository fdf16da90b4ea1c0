using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers;

/// <summary>
/// Where the start screen lets its held load of "Main" activate. The game runs its own step first (it
/// builds the project-wide container), so every object of "Main" is injected from the game's services.
/// Main thread only.
/// </summary>
public sealed class MainSceneGate
{
    private readonly Action _beforeActivation;

    /// <param name="beforeActivation">Runs once, in the frame the load is let through, before it may activate.</param>
    public MainSceneGate(Action beforeActivation)
    {
        ArgumentNullException.ThrowIfNull(beforeActivation);
        _beforeActivation = beforeActivation;
    }

    /// <summary>
    /// A run with nobody at the screen (headless): the start screen presses its buttons itself and keeps no
    /// agreement on the player's behalf.
    /// </summary>
    public bool Unattended { get; init; }

    /// <summary>The load of "Main" once the start screen let it through; null before.</summary>
    public SceneOperation? MainLoad { get; private set; }

    /// <summary>
    /// Lets <paramref name="load"/> activate, after the game's step. Only the first call counts; a load that
    /// failed is reported and goes no further.
    /// </summary>
    public void Open(SceneOperation load)
    {
        ArgumentNullException.ThrowIfNull(load);
        if (MainLoad is not null)
        {
            return;
        }

        MainLoad = load;
        if (load.Failed)
        {
            Log.Error("The main scene could not be loaded; the game cannot start");
            return;
        }

        _beforeActivation();
        load.AllowSceneActivation = true;
    }
}

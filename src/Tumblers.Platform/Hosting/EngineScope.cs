namespace Tumblers.Platform.Hosting;

/// <summary>
/// The engine whose game is running here, for the few static entry points a game's design fixes (its
/// random functions, its text lookups): they reach the state of the current engine's game through
/// <see cref="Current"/> instead of a process-wide field, so several engines can run in one process.
/// </summary>
/// <remarks>
/// <see cref="Engine"/> enters its own scope on the calling thread around everything it runs (each
/// <see cref="Engine.RunFrame"/>, <see cref="Engine.Shutdown"/>) and restores the previous one afterwards,
/// so two engines stepped alternately on one thread each see themselves, and two engines on two threads
/// never see each other. A game's start-up enters it the same way. Code that drives a game from outside
/// its frames (a test stepping a game and reading it in between) can make the engine current for the rest
/// of its logical flow with <see cref="EnterFlow"/>; the engine of a running frame always wins over it.
/// Outside any scope <see cref="Current"/> is null, and the entry points that need a game say so.
/// </remarks>
public static class EngineScope
{
    [ThreadStatic] private static Engine? _running;

    private static readonly AsyncLocal<Engine?> _flow = new();

    /// <summary>The engine of the frame running on this thread, else the one of this logical flow; null outside any.</summary>
    public static Engine? Current => _running ?? _flow.Value;

    /// <summary>
    /// The current engine; <paramref name="what"/> names the entry point for the message when there is none.
    /// </summary>
    /// <exception cref="InvalidOperationException">No engine is current on this thread or flow.</exception>
    public static Engine Require(string what) => Current ?? throw new InvalidOperationException(
        $"{what} belongs to a running game, and no game's engine is current here: call it from the game's frames or start-up.");

    /// <summary>
    /// Makes <paramref name="engine"/> current on this thread until the returned scope is disposed, which
    /// puts back the one before. Allocates nothing.
    /// </summary>
    public static Scope Enter(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var previous = _running;
        _running = engine;
        return new Scope(previous);
    }

    /// <summary>
    /// Makes <paramref name="engine"/> current for the rest of the calling logical flow (what it awaits and
    /// the tasks it starts), below any engine whose frame is running; null clears it.
    /// </summary>
    public static void EnterFlow(Engine? engine) => _flow.Value = engine;

    /// <summary>Puts back the engine that was current before <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly Engine? _previous;

        internal Scope(Engine? previous) => _previous = previous;

        public void Dispose() => _running = _previous;
    }
}

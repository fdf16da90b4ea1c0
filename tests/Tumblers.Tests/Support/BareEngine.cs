using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Storage;
using Tumblers.Utils;

namespace Tumblers.Tests.Support;

/// <summary>An engine with no game on it, for tests of the game's static entry points without a running game.</summary>
internal static class BareEngine
{
    /// <summary>
    /// A fresh engine, current for the rest of the calling test's flow: the random functions, the term
    /// lookups and the analytics sink of the game work on its own slots. <paramref name="seed"/> seeds its
    /// random source.
    /// </summary>
    public static Engine Enter(int? seed = null)
    {
        var engine = new Engine(new MemoryKeyValueStore(), new Screen(1280, 720));
        engine.Slots.Set(new GameRandom(seed));
        EngineScope.EnterFlow(engine);
        return engine;
    }
}

using System.Runtime.CompilerServices;

namespace Tumblers.Tests.Support;

/// <summary>
/// Test classes run in parallel on pool threads, and a scenario test holds its thread for as long as it
/// steps its game. The local HTTP servers and the game's web requests complete on the same pool, which
/// grows slowly once every thread is held: an answer the server gives at once could then wait past a one
/// second time-out. The pool starts with room for the held threads and for that work.
/// </summary>
internal static class ThreadPoolHeadroom
{
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out var workers, out var ports);
        var wanted = Math.Max(workers, Environment.ProcessorCount * 4);
        ThreadPool.SetMinThreads(wanted, Math.Max(ports, wanted));
    }
}

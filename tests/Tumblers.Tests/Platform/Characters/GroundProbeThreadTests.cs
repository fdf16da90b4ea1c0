using Tumblers.Character;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Characters;

public sealed class GroundProbeThreadTests
{
    // Worker threads lose here: they cost the window's software renderer and a headless run more than the
    // batch saves (the race-frame benchmark shows both). Benchmarks may still switch them on.
    [Fact]
    public void A_started_game_probes_the_ground_on_the_main_thread()
    {
        var game = TestGame.Started();

        Assert.False(game.Resolve<CharacterMovementSystem>().UseWorkerThreads);
    }
}

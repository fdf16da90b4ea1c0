/*
 * Checks the lifetimes of three singleton bases: one made on demand, one that registers itself
 * when its component is created, and a plain one. Private probes subclass the bases, and the tests
 * drive them through GetInstance. The on-demand and self-registering probes live on game objects,
 * so those tests start a game first; the plain probe gets a bare engine.
 */
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Publisher;

public class SingletonTests
{
    [Fact]
    public void An_auto_singleton_is_made_once_survives_scene_unloads_and_is_made_again_once_destroyed()
    {
        var game = TestGame.Started();
        var first = AutoProbe.GetInstance();

        game.Engine.Scenes.UnloadSceneAsync(TumblersGame.MainScene);
        game.Host.RunFrames(2);

        Assert.Same(first, AutoProbe.GetInstance());
        Assert.Equal(nameof(AutoProbe), first.GameObject.Name);
        Assert.True(first.WasInjected);

        first.GameObject.Destroy();
        Assert.NotSame(first, AutoProbe.GetInstance());
    }

    [Fact]
    public void An_auto_singleton_of_an_earlier_game_is_not_handed_to_the_next()
    {
        TestGame.Started();
        var earlier = AutoProbe.GetInstance();

        var game = TestGame.Started();

        Assert.NotSame(earlier, AutoProbe.GetInstance());
        Assert.Same(game.Engine.Scenes.PersistentScene, AutoProbe.GetInstance().GameObject.Scene);
    }

    [Fact]
    public void A_self_registering_singleton_is_the_last_one_created_until_it_is_destroyed()
    {
        var game = TestGame.Started();
        Assert.Null(SelfProbe.GetInstance());

        var first = new GameObject("first", game.Engine.Scenes.PersistentScene).AddComponent<SelfProbe>();
        var second = new GameObject("second", game.Engine.Scenes.PersistentScene).AddComponent<SelfProbe>();
        Assert.Same(second, SelfProbe.GetInstance());

        // Destroying the older instance must not empty the slot the newer one has taken over, and
        // a frame is run to show that nothing clears it later either.
        first.GameObject.Destroy();
        game.Host.Step();
        Assert.Same(second, SelfProbe.GetInstance());
        second.GameObject.Destroy();
        Assert.Null(SelfProbe.GetInstance());
    }

    [Fact]
    public void A_plain_singleton_is_made_once()
    {
        BareEngine.Enter();
        Assert.Same(PlainProbe.GetInstance(), PlainProbe.GetInstance());
    }

    private sealed class AutoProbe : SingletonAutoMono<AutoProbe>
    {
        /// <summary>
        /// The null! only quiets the compiler: the field stays null until it is injected, which is
        /// what WasInjected reports.
        /// </summary>
        [Tumblers.Platform.Core.Inject] private SceneManager _scenes = null!;

        public bool WasInjected => _scenes is not null;
    }

    private sealed class SelfProbe : SingletonMono<SelfProbe>
    {
    }

    private sealed class PlainProbe : BaseManager<PlainProbe>
    {
    }
}

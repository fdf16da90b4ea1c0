/*
 * Checks pools made with MemoryPool and BindPool: how items are created, reused, counted and let
 * go. Popup and its pool both write to the item's Steps, so the order of the pool's hooks and the
 * item's own can be compared. Items come from a create function when one is given and otherwise
 * from the container. BoundPool does the binding and building for the tests that use the plain
 * Popup pool.
 */
using Tumblers.Platform.Core;

namespace Tumblers.Tests.Platform.Core;

public class MemoryPoolTests
{
    public sealed class Popup : IPoolable
    {
        public List<string> Steps { get; } = [];

        public string Text { get; set; } = "";

        public void OnSpawned() => Steps.Add("item spawned");

        public void OnDespawned() => Steps.Add("item despawned");

        public sealed class Pool : MemoryPool<Popup>
        {
            /// <summary>
            /// Counted on the pool, not on the item, so a test can check destruction without
            /// holding the destroyed items.
            /// </summary>
            public int Destroyed { get; private set; }

            protected override void OnCreated(Popup item) => item.Steps.Add("created");

            protected override void OnSpawned(Popup item) => item.Steps.Add("pool spawned");

            protected override void OnDespawned(Popup item) => item.Steps.Add("pool despawned");

            protected override void OnDestroyed(Popup item) => Destroyed++;
        }

        public sealed class TextPool : MemoryPool<string, Popup>
        {
            /// <summary>
            /// Runs on each Spawn with the caller's value, so a reused item does not keep its
            /// former text.
            /// </summary>
            protected override void Reinitialize(string param, Popup item) => item.Text = param;
        }
    }

    public sealed class Theme;

    public sealed class Marker(Theme theme)
    {
        public Theme Theme { get; } = theme;

        public sealed class Pool : MemoryPool<Marker>;
    }

    /// <summary>
    /// Makes a new container for each call, so counts never carry over between tests. Without a
    /// create function it uses a plain constructor call.
    /// </summary>
    private static Popup.Pool BoundPool(int initialSize, Func<Popup>? create = null)
    {
        var container = new DiContainer();
        container.BindPool<Popup, Popup.Pool>(create ?? (() => new Popup()), initialSize);
        container.Build();
        return container.Resolve<Popup.Pool>();
    }

    [Fact]
    public void A_despawned_item_is_reused_and_the_hooks_run_in_order()
    {
        var pool = BoundPool(initialSize: 0);

        var popup = pool.Spawn();
        pool.Despawn(popup);
        var again = pool.Spawn();

        Assert.Same(popup, again);
        // On the way out the pool's hook runs before the item's, on the way back the item's runs
        // first. "created" appears once, since the second Spawn reuses the item.
        Assert.Equal(
            ["created", "pool spawned", "item spawned", "item despawned", "pool despawned", "pool spawned", "item spawned"],
            popup.Steps);
        Assert.Equal((1, 0, 1), (pool.NumActive, pool.NumInactive, pool.NumTotal));
    }

    [Fact]
    public void The_initial_size_is_made_at_build_and_spawns_beyond_it_make_more()
    {
        var made = 0;
        var pool = BoundPool(initialSize: 2, () => { made++; return new Popup(); });
        // Both items exist before the first Spawn, which shows that they are made during Build and
        // start out idle.
        Assert.Equal((2, 0, 2), (made, pool.NumActive, pool.NumInactive));

        // The first two calls use up the idle items; the third finds none and creates one, taking
        // made from 2 to 3.
        pool.Spawn();
        pool.Spawn();
        pool.Spawn();

        Assert.Equal((3, 3, 0, 3), (made, pool.NumActive, pool.NumInactive, pool.NumTotal));
    }

    [Fact]
    public void Despawning_twice_or_a_foreign_item_throws()
    {
        var pool = BoundPool(initialSize: 0);
        var popup = pool.Spawn();
        pool.Despawn(popup);

        // The pool tells an item it already has back from one it never handed out, and each case
        // has its own message.
        var twice = Assert.Throws<InvalidOperationException>(() => pool.Despawn(popup));
        var foreign = Assert.Throws<InvalidOperationException>(() => pool.Despawn(new Popup()));

        Assert.Equal("MemoryPoolTests.Popup was despawned twice from MemoryPoolTests.Popup.Pool.", twice.Message);
        Assert.Equal("MemoryPoolTests.Popup was not spawned by MemoryPoolTests.Popup.Pool.", foreign.Message);
        // The refused calls leave the counts alone: one item, idle, not two.
        Assert.Equal((0, 1), (pool.NumActive, pool.NumInactive));
    }

    [Fact]
    public void Clear_lets_idle_items_go_and_keeps_those_in_use()
    {
        var pool = BoundPool(initialSize: 3);
        var inUse = pool.Spawn();

        pool.Clear();

        // Of three items one is in use, so two are destroyed.
        Assert.Equal((2, 1, 0), (pool.Destroyed, pool.NumActive, pool.NumInactive));
        // An item that was out during Clear still belongs to the pool and can be returned.
        pool.Despawn(inUse);
        Assert.Equal(1, pool.NumInactive);
    }

    [Fact]
    public void A_pool_with_a_parameter_reinitialises_each_spawn()
    {
        var container = new DiContainer();
        container.BindPool<string, Popup, Popup.TextPool>(() => new Popup());
        container.Build();
        // Resolved through the generic base type, so callers need not name TextPool.
        var pool = container.Resolve<MemoryPool<string, Popup>>();

        var first = pool.Spawn("Qualified!");
        pool.Despawn(first);
        var second = pool.Spawn("Eliminated");

        Assert.Same(first, second);
        Assert.Equal("Eliminated", second.Text);
    }

    [Fact]
    public void Without_a_create_function_items_come_from_the_container()
    {
        var container = new DiContainer();
        container.BindSingleton<Theme>();
        // No create function is passed, so Marker's constructor gets its Theme from the container.
        container.BindPool<Marker, Marker.Pool>(initialSize: 1);
        container.Build();

        var marker = container.Resolve<MemoryPool<Marker>>().Spawn();

        Assert.Same(container.Resolve<Theme>(), marker.Theme);
    }

    [Fact]
    public void A_pool_without_a_way_to_make_items_says_so()
    {
        // A pool made with new has neither a container nor a create function, and this shows at
        // the first Spawn, not in the constructor.
        var error = Assert.Throws<InvalidOperationException>(() => new Popup.Pool().Spawn());

        Assert.Equal(
            "MemoryPoolTests.Popup.Pool has no way to make items; bind it with BindPool or give it a create function.",
            error.Message);
    }
}

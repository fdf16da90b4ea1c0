/*
 * Drives cannons through level events and simulated frames, checking their swing, firing rhythm
 * and the recycling of fruit. Each test builds cannons with the factory method, sends StartLevel
 * to begin the fire, then advances the rig and inspects the cannon's Fruits and the static
 * FruitsPool. Shot sounds are collected from the event bus as a second record of firing. Because
 * the pool is static, it outlives a single rig, and Dispose has to clear it by destroying the
 * cannons after each test.
 */
using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Hazards;

public class CannonTests : IDisposable
{
    private readonly HazardRig _rig = new();
    private readonly List<Game_PlaySound> _sounds = [];

    public CannonTests()
    {
        _rig.Events.Subscribe<Game_PlaySound>(sound => _sounds.Add(sound));
    }

    public void Dispose()
    {
        // The fruit pool is shared by every cannon of the game; a test's cannons take their pool with them.
        var cannons = new List<Cannon>();
        // Inactive cannons are included, since one left switched off would otherwise be missed and
        // could leave its fruits in the static pool.
        _rig.Engine.Scenes.FindObjectsOfType(cannons, includeInactive: true);
        foreach (var cannon in cannons)
        {
            cannon.GameObject.Destroy();
        }

        // Runs a frame so that the destruction is carried through before the next test looks at
        // the pool.
        _rig.Frames(1);
    }

    /// <summary>
    /// Builds the cannon while inactive and activates it last, because the first activation already
    /// reads the settings, as the conversion of a negative minAngle shows. Equal minimum and
    /// maximum periods take the chance out of the firing times, so tests can count shots by the
    /// clock.
    /// </summary>
    private Cannon Cannon(string name = "Cannon", float period = 1f, float minAngle = -20f, float maxAngle = 20f)
    {
        var gameObject = _rig.Inactive(name, new Vector3(0f, 2f, 0f));
        var muzzle = new GameObject("Muzzle", gameObject.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        var cannon = gameObject.AddComponent<Cannon>();
        cannon.fruitSpawnPoint = muzzle.Transform;
        cannon.minSpawnPeriod = period;
        cannon.maxSpawnPeriod = period;
        cannon.minAngle = minAngle;
        cannon.maxAngle = maxAngle;
        cannon.rotateSpeed = 0.5f * Euler.DegToRad;
        cannon.force = 12f;
        cannon.FruitSettings = new Cannon.Settings { Fruits = { Fruit("Apple"), Fruit("Melon") } };
        gameObject.SetActive(true);
        return cannon;
    }

    /// <summary>
    /// The mass of 2 gives the muzzle speed check its meaning: a force of 12 applied as an impulse
    /// would yield only 6 m/s, while a velocity change yields 12.
    /// </summary>
    private static GameObject Fruit(string name)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<SphereCollider>().Radius = 0.25f;
        template.AddComponent<Rigidbody>().Mass = 2f;
        template.AddComponent<CannonFruit>();
        return template;
    }

    [Fact]
    public void A_negative_lower_limit_counts_from_360_once_the_cannon_is_first_active()
    {
        // -30 becomes 360 - 30 = 330. Switching the cannon off and on must not convert the limit a
        // second time.
        var cannon = Cannon(minAngle: -30f);
        Assert.Equal(330f, cannon.minAngle);
        cannon.GameObject.SetActive(false);
        cannon.GameObject.SetActive(true);
        Assert.Equal(330f, cannon.minAngle);
    }

    [Fact]
    public void The_swing_turns_back_at_each_whole_degree_limit()
    {
        var cannon = Cannon(minAngle: -10f, maxAngle: 10f);
        var highest = 0f;
        var lowest = 0f;
        var turns = 0;
        var wasRising = true;
        var last = 0f;
        for (var frame = 0; frame < 400; frame++)
        {
            cannon.SwingStep();
            // Yaw may be read back as 350 rather than -10; the signed difference from zero keeps
            // the highest, lowest and rising comparisons valid across the wrap.
            var yaw = Euler.DeltaAngle(0f, Euler.FromQuaternion(cannon.Transform.LocalRotation).Y);
            highest = MathF.Max(highest, yaw);
            lowest = MathF.Min(lowest, yaw);
            var rising = yaw > last;
            if (rising != wasRising)
            {
                turns++;
            }

            wasRising = rising;
            last = yaw;
        }

        // The two ends have different tolerances: the swing may pass the upper limit by up to a
        // degree, but may turn up to a degree short of the lower one.
        Assert.InRange(highest, 10f, 11f);
        Assert.InRange(lowest, -10.01f, -9f);
        Assert.True(turns >= 4, $"expected the swing to turn at least four times, it turned {turns}");
    }

    [Fact]
    public void Nothing_fires_before_the_level_starts_then_a_fruit_leaves_the_muzzle_each_period()
    {
        var cannon = Cannon(period: 1f);
        _rig.Seconds(3f);
        Assert.Empty(cannon.Fruits);

        _rig.Events.Send(new StartLevel());
        // 57 frames end just before the one-second period and the next 6 carry the clock past it,
        // which brackets the first shot.
        _rig.Seconds(0.95f);
        Assert.Empty(cannon.Fruits);
        _rig.Seconds(0.1f);
        var fruit = Assert.Single(cannon.Fruits);
        var sound = Assert.Single(_sounds);
        // The global qualifier is needed because this class's own Cannon method hides the type
        // name in expressions.
        Assert.Equal(global::Cannon.ShotSound, sound.Name);
        Assert.Equal("cannon_shot", sound.Name);
        Assert.Same(cannon.GameObject, sound.Parrent);

        // A velocity change of the muzzle speed along the muzzle's forward, whatever the fruit's mass.
        var muzzle = cannon.fruitSpawnPoint!;
        var flight = fruit.Rigidbody.Velocity;
        var along = Vector3.Dot(flight, muzzle.Forward);
        Assert.InRange(along, 11.5f, 12.1f);

        // About 3.05 seconds after the start, the shots due at 1, 2 and 3 seconds have all left.
        _rig.Seconds(2f);
        Assert.Equal(3, cannon.Fruits.Count);
    }

    [Fact]
    public void A_dropped_fruit_goes_back_to_the_shared_pool_and_is_fired_again()
    {
        var first = Cannon("First", period: 1f);
        var second = Cannon("Second", period: 1f);
        _rig.Events.Send(new StartLevel());
        _rig.Seconds(1.05f);
        var fruit = Assert.Single(first.Fruits);
        var other = Assert.Single(second.Fruits);

        // Both cannons receive the event, but only the one holding this fruit may give it up; the
        // second keeps its own.
        _rig.Events.Send(new FruitDropEvent(fruit));
        Assert.Empty(first.Fruits);
        Assert.Single(second.Fruits);
        Assert.False(fruit.GameObject.ActiveSelf);
        Assert.Contains(fruit, global::Cannon.FruitsPool);

        _rig.Seconds(1f);
        Assert.DoesNotContain(fruit, global::Cannon.FruitsPool);
        Assert.True(fruit.GameObject.ActiveSelf);
        // Both cannons fire again in this second and draw on one pool, so either may have picked
        // up the returned fruit.
        Assert.True(first.Fruits.Contains(fruit) || second.Fruits.Contains(fruit));
        Assert.Contains(other, second.Fruits);
    }

    [Fact]
    public void Finish_stops_the_fire_but_fruits_in_flight_stay_and_still_return_on_a_drop()
    {
        var cannon = Cannon(period: 1f);
        _rig.Events.Send(new StartLevel());
        _rig.Seconds(1.05f);
        _rig.Events.Send(new FinishLevel(true));
        Assert.False(cannon.IsRunning);
        // Three more periods pass without another shot, so the single fruit is still the one fired
        // before the finish.
        _rig.Seconds(3f);
        var fruit = Assert.Single(cannon.Fruits);
        Assert.True(fruit.GameObject.ActiveSelf);

        _rig.Events.Send(new FruitDropEvent(fruit));
        Assert.Empty(cannon.Fruits);
        Assert.Single(global::Cannon.FruitsPool);
    }

    [Fact]
    public void Restart_pools_every_fruit_in_flight_and_waits_for_the_next_start()
    {
        var cannon = Cannon(period: 1f);
        _rig.Events.Send(new StartLevel());
        _rig.Seconds(2.05f);
        Assert.Equal(2, cannon.Fruits.Count);
        // Taken before the restart, to show later that the swing has stopped along with the fire.
        var yaw = cannon.Transform.LocalRotation;

        _rig.Events.Send(new RestartLevelEvent());
        Assert.Empty(cannon.Fruits);
        Assert.Equal(2, global::Cannon.FruitsPool.Count);
        Assert.All(global::Cannon.FruitsPool, fruit => Assert.False(fruit.GameObject.ActiveSelf));
        _rig.Seconds(3f);
        Assert.Empty(cannon.Fruits);
        Assert.Equal(yaw, cannon.Transform.LocalRotation);

        // The next shot is expected to reuse the fruit at the front of the pool instead of making
        // a new one.
        var pooled = global::Cannon.FruitsPool[0];
        _rig.Events.Send(new StartLevel());
        _rig.Seconds(1.05f);
        Assert.Same(pooled, Assert.Single(cannon.Fruits));
    }

    [Fact]
    public void A_destroyed_cannon_destroys_its_fruits_and_empties_the_pool()
    {
        var cannon = Cannon(period: 1f);
        _rig.Events.Send(new StartLevel());
        _rig.Seconds(2.05f);
        var inFlight = cannon.Fruits[1];
        // Leaves one fruit pooled and one in flight, so the destruction is checked against both.
        _rig.Events.Send(new FruitDropEvent(cannon.Fruits[0]));
        Assert.Single(global::Cannon.FruitsPool);

        cannon.GameObject.Destroy();
        _rig.Frames(1);
        Assert.False(inFlight.GameObject.IsAlive);
        Assert.Empty(global::Cannon.FruitsPool);
        _rig.Events.Send(new StartLevel());
        _rig.Seconds(1.1f);
        // The first two sounds belong to the shots before the destruction; a third would mean the
        // cannon still answered StartLevel.
        Assert.Empty(_sounds.Skip(2));
    }
}

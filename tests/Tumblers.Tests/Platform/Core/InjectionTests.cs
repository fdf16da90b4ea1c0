/*
 * Checks how DiContainer fills members marked with Inject and then runs OnInject, for objects
 * passed to Inject, bound as instances or made by Instantiate. The class chain Component, Spinner,
 * FastSpinner has injected members and hooks at several levels, and each hook writes to Steps what
 * was already filled, so the order can be read from that list. Most tests get their container from
 * Built, which binds and builds in one go.
 */
using Tumblers.Platform.Core;

namespace Tumblers.Tests.Platform.Core;

public class InjectionTests
{
    public interface IAudio;

    public sealed class Audio : IAudio;

    public sealed class Clock;

    public sealed class Ads;

    public abstract class Component
    {
        [Inject]
        private IAudio? _audio = null;

        /// <summary>
        /// Shared by the whole class chain, so the entries show the order in which the hooks of
        /// different levels ran.
        /// </summary>
        public List<string> Steps { get; } = [];

        public IAudio? BaseAudio => _audio;

        // Private and non-virtual: runs alongside the derived class's own OnInject.
        private void OnInject() => Steps.Add($"Component.OnInject audio={_audio is not null}");
    }

    public class Spinner : Component
    {
        [Inject]
        private Clock? _clock = null;

        /// <summary>
        /// Optional, so a container without Ads leaves this null, where a missing Clock or IAudio
        /// would be an error.
        /// </summary>
        [Inject(Optional = true)]
        private Ads? _ads = null;

        /// <summary>
        /// Covers injection into a property whose setter is private to this class, while a derived
        /// class reads the value.
        /// </summary>
        [Inject]
        protected IAudio? Audio { get; private set; }

        public Clock? Clock => _clock;

        public Ads? Ads => _ads;

        protected virtual void OnInject() => Steps.Add($"Spinner.OnInject clock={_clock is not null}");
    }

    public sealed class FastSpinner : Spinner
    {
        protected override void OnInject()
        {
            // The inherited step is logged through this call, so it comes before the derived one.
            base.OnInject();
            Steps.Add($"FastSpinner.OnInject audio={Audio is not null}");
        }
    }

    /// <summary>
    /// Its three constructor parameters each have a different source: Clock from the container,
    /// speed from the caller and name from its default. The field is filled as well.
    /// </summary>
    public sealed class Hazard(Clock clock, float speed, string name = "hazard")
    {
        [Inject]
        private IAudio? _audio = null;

        public Clock Clock { get; } = clock;

        public float Speed { get; } = speed;

        public string Name { get; } = name;

        public IAudio? Audio => _audio;
    }

    /// <summary>
    /// Returns a container that is already built, so callers can resolve and inject at once but
    /// bind nothing more beforehand; Ads is therefore chosen by the flag.
    /// </summary>
    private static DiContainer Built(bool withAds = false)
    {
        var container = new DiContainer();
        container.BindSingleton<Audio>();
        container.BindSingleton<Clock>();
        if (withAds)
        {
            container.BindSingleton<Ads>();
        }

        container.Build();
        return container;
    }

    [Fact]
    public void Fields_of_every_level_are_filled_before_each_OnInject_runs_once_base_first()
    {
        var container = Built();
        var spinner = new FastSpinner();

        container.Inject(spinner);

        Assert.Same(container.Resolve<IAudio>(), spinner.BaseAudio);
        Assert.Same(container.Resolve<Clock>(), spinner.Clock);
        // The virtual OnInject must run once, through its override. Were it called for Spinner and
        // again for FastSpinner, the last two steps would appear twice.
        Assert.Equal(
            ["Component.OnInject audio=True", "Spinner.OnInject clock=True", "FastSpinner.OnInject audio=True"],
            spinner.Steps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_optional_field_is_filled_only_when_bound(bool bound)
    {
        var container = Built(withAds: bound);
        var spinner = new Spinner();

        container.Inject(spinner);

        // The same call covers both cases: with the flag false Ads stays null and nothing throws,
        // with true it is filled.
        Assert.Equal(bound, spinner.Ads is not null);
        Assert.NotNull(spinner.Clock);
    }

    [Fact]
    public void Many_objects_of_one_type_each_get_their_own_injection()
    {
        var container = Built();
        var spinners = new Spinner[50];
        for (var i = 0; i < spinners.Length; i++)
        {
            spinners[i] = new Spinner();
            container.Inject(spinners[i]);
        }

        // Each list must hold exactly its two steps, so no object of the 50 is skipped or injected
        // twice.
        Assert.All(spinners, s => Assert.Equal(["Component.OnInject audio=True", "Spinner.OnInject clock=True"], s.Steps));
    }

    [Fact]
    public void A_bound_instance_is_injected_only_when_asked()
    {
        var untouched = new Spinner();
        var injected = new Spinner();
        var container = new DiContainer();
        container.BindSingleton<Audio>();
        container.BindSingleton<Clock>();
        container.BindInstance(untouched);
        // Bound under the base type, yet the Spinner members and hook are handled too, so
        // injection goes by the object's own type. It happens during Build, since nothing is
        // resolved here.
        container.BindInstance<Component>(injected, inject: true);

        container.Build();

        Assert.Empty(untouched.Steps);
        Assert.Null(untouched.Clock);
        Assert.Equal(["Component.OnInject audio=True", "Spinner.OnInject clock=True"], injected.Steps);
    }

    [Fact]
    public void Instantiate_takes_extra_arguments_by_type_then_the_container_then_defaults()
    {
        var container = Built();

        // 2.5f is matched to speed because it is a float, not because of its position; Clock, the
        // first parameter, is left to the container.
        var hazard = container.Instantiate<Hazard>(2.5f);

        Assert.Equal(2.5f, hazard.Speed);
        Assert.Same(container.Resolve<Clock>(), hazard.Clock);
        Assert.Equal("hazard", hazard.Name);
        Assert.Same(container.Resolve<IAudio>(), hazard.Audio);
        // Each call makes a new object and leaves no binding behind.
        Assert.NotSame(hazard, container.Instantiate<Hazard>(1f));
        Assert.False(container.HasBinding<Hazard>());
    }

    [Fact]
    public void An_extra_argument_that_fits_no_parameter_is_an_error()
    {
        var container = Built();

        // C# would convert an int to float, but the container does not: 7 is an Int32, speed
        // already has 2.5f, and a leftover argument is refused, not ignored.
        var error = Assert.Throws<InvalidOperationException>(() => container.Instantiate<Hazard>(2.5f, 7));

        Assert.Equal("InjectionTests.Hazard has no constructor parameter for the extra argument of type Int32.", error.Message);
    }

    [Fact]
    public void Services_may_hold_each_other_in_fields()
    {
        var container = new DiContainer();
        container.BindSingleton<Left>();
        container.BindSingleton<Right>();

        // Unlike constructor needs, these mutual needs can be met, because both objects can exist
        // before either field is filled.
        container.Build();

        Assert.Same(container.Resolve<Right>(), container.Resolve<Left>().Other);
        Assert.Same(container.Resolve<Left>(), container.Resolve<Right>().Other);
    }

    public sealed class Left
    {
        [Inject]
        public Right? Other;
    }

    public sealed class Right
    {
        [Inject]
        public Left? Other;
    }
}

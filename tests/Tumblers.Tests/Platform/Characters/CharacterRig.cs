/*
 * Builds a headless engine with a character roster, a movement system and a floor, so that tests
 * can run characters frame by frame without a window. The constructor binds the services, attaches
 * the container and loads the scene, and after that Character can add figures to it. A test then
 * advances time through Frames or Seconds and reads the outcome from Roster, Sounds, Playing or
 * the movement itself. The level's rules come from FakeLevelRules, whose values a test may change
 * in mid-run. Dispose shuts the engine down, so a rig belongs in a using statement.
 */
using System.Numerics;
using GameWorld.Characters;
using Tumblers.Character;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Storage;
using Tumblers.Player;

namespace Tumblers.Tests.Platform.Characters;

/// <summary>
/// Characters on a headless engine: the bus, the roster, the movement system and an "Arena" scene with a
/// flat floor, stepped at 1/60 s in the engine's real frame order. The movement keeps the constructor's
/// tuning and gets the content's animation roles, so a test can see which clip a character asks for.
/// </summary>
internal sealed class CharacterRig : IDisposable
{
    public const string ArenaScene = "Arena";

    public CharacterRig(float knockoutDuration = 0.5f, float fallKnockoutDuration = 0.2f)
    {
        Engine = new Engine(new MemoryKeyValueStore(), new Screen(1280, 720));
        // What the test calls between frames reaches this engine's game.
        EngineScope.EnterFlow(Engine);
        Host = new HeadlessHost(Engine);
        Engine.Scenes.Register(ArenaScene, _ => { });
        Rules = new FakeLevelRules { KnockoutDuration = knockoutDuration, FallKnockoutDuration = fallKnockoutDuration };

        var container = new DiContainer();
        // Bindings come before Build, and Build before the first Resolve. The container is
        // attached to the engine only once the three services have been resolved.
        Engine.BindFacilities(container);
        container.BindInstance<ICharacterLevelRules>(Rules);
        // Places and Sounds have property initialisers, which run before the constructor body, so
        // both already exist here.
        container.BindInstance(Places);
        container.BindInstance(MovementSettings());
        container.BindSingleton<EventManager>();
        container.BindSingleton<CharactersManager>();
        container.BindSingleton<CharacterMovementSystem>();
        container.Build();
        Events = container.Resolve<EventManager>();
        Roster = container.Resolve<CharactersManager>();
        System = container.Resolve<CharacterMovementSystem>();
        Engine.Attach(container);
        // Subscribed before the scene loads and before a character exists, so Sounds holds the
        // names in the order they were sent.
        Events.Subscribe<Game_PlaySound>(sound => Sounds.Add((string)sound.Name!));

        Engine.Scenes.LoadSceneAsync(ArenaScene);
        // The load is only requested above. One frame is run before the scene is looked up by
        // name.
        Host.Step();
        Scene = Engine.Scenes.GetSceneByName(ArenaScene)!;
        Floor = new GameObject("Floor", Scene);
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, where Character puts
        // the feet by default. It reaches 30 units from the origin along X and Z.
        Floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        Floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public EventManager Events { get; }

    public CharactersManager Roster { get; }

    public CharacterMovementSystem System { get; }

    public FakeLevelRules Rules { get; }

    public PlayerManager Places { get; } = new();

    public Scene Scene { get; }

    public GameObject Floor { get; }

    public List<string> Sounds { get; } = [];

    public float Now => (float)Engine.Clock.Time;

    /// <summary>The constructor's tuning with the content's animation roles.</summary>
    public static CharacterMovement.Settings MovementSettings()
    {
        // Only the animation roles are copied. Speeds and other tuning in the content's settings
        // do not reach the rig.
        var content = CharacterAnimations.Movement();
        return new CharacterMovement.Settings
        {
            idleStartAnimations = content.idleStartAnimations,
            idleAnimation = content.idleAnimation,
            walkAnimation = content.walkAnimation,
            runAnimation = content.runAnimation,
            jumpStartAnimation = content.jumpStartAnimation,
            jumpLoopAnimation = content.jumpLoopAnimation,
            jumpEndAnimation = content.jumpEndAnimation,
            deshAnimation = content.deshAnimation,
            hitAnimation = content.hitAnimation,
            fallenAnimation = content.fallenAnimation,
        };
    }

    /// <summary>A character standing with its feet at <paramref name="feet"/>, loaded and (unless told) released by the level's events.</summary>
    public CharacterMovement Character(Vector3 feet = default, bool isPlayer = true, bool start = true, string name = "Hero")
    {
        var root = CharacterBuilder.Create(Scene, name, isPlayer, feet, CharacterBuilder.BodyColors[0]);
        var movement = root.GetComponent<CharacterMovement>()!;
        // Sent after the figure is created, so that it can hear the event. The bus is shared: a
        // second call sends LevelLoad, and StartLevel if asked, to the earlier characters as well.
        Events.Send(new LevelLoad());
        if (start)
        {
            Events.Send(new StartLevel());
            // Half a second at 1/60 s is about 30 frames, so a started character is returned with
            // that time already played. With start false no frame is run here.
            Seconds(0.5f);
        }

        return movement;
    }

    public void Frames(int count) => Host.RunFrames(count);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public static CharacterAnimator AnimatorOf(CharacterMovement movement) =>
        movement.GameObject.GetComponentInChildren<CharacterAnimator>()!;

    /// <summary>
    /// Null while the animator has no current animation.
    /// </summary>
    public static CharacterAnimationType? Playing(CharacterMovement movement) =>
        AnimatorOf(movement).CurrentAnimation?.animation.type;

    /// <summary>
    /// Drops the height, so that distances and speeds can be compared along the ground alone.
    /// </summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public void Dispose() => Engine.Shutdown();
}

/// <summary>
/// Level rules held in plain settable properties, so a test can change the quota or the knockout
/// times at any moment and the next read sees the new value.
/// </summary>
internal sealed class FakeLevelRules : ICharacterLevelRules
{
    public int CharactersPassing { get; set; }

    public float KnockoutDuration { get; set; } = 0.5f;

    public float FallKnockoutDuration { get; set; } = 0.2f;

    public int CurrentCharactersPassing => CharactersPassing;

    public bool TryGetCurrentKnockouts(out float knockoutDuration, out float fallKnockoutDuration)
    {
        knockoutDuration = KnockoutDuration;
        fallKnockoutDuration = FallKnockoutDuration;
        // Reports success in every case, so callers get the two durations above and never take a
        // path for missing rules.
        return true;
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Bots;

/// <summary>Bots and course pieces for the bot tests.</summary>
internal static class BotKit
{
    /// <summary>An arena whose characters move with the game's authored tuning.</summary>
    public static BotArena Arena(Action<BotArena, Scene> build) =>
        new(build, container =>
        {
            container.BindSingleton<CharacterMovementSystem>();
            container.BindInstance(CharacterAnimations.Movement());
        });

    /// <summary>A bot character standing with its feet at <paramref name="feet"/>, facing +x.</summary>
    public static BotController Bot(Scene scene, Vector3 feet, string name = "Bot")
    {
        var gameObject = new GameObject(name, scene);
        gameObject.Transform.Position = feet;
        gameObject.Transform.Forward = Vector3.UnitX;
        var capsule = gameObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        gameObject.AddComponent<Rigidbody>().Mass = 1f;
        gameObject.AddComponent<CharacterMovement>();
        return gameObject.AddComponent<BotController>();
    }

    /// <summary>A waypoint volume holding <paramref name="points"/> (no trigger: tests set it on bots directly).</summary>
    public static BotPointsCloud Cloud(Scene scene, params Vector3[] points)
    {
        var cloud = new GameObject("Cloud", scene).AddComponent<BotPointsCloud>();
        cloud.points = points;
        return cloud;
    }

    /// <summary>Sends the level start and lets the bots find the mesh and land.</summary>
    public static void Start(BotArena arena)
    {
        arena.Resolve<EventManager>().Send(new StartLevel());
        arena.Host.RunFrames(2);
    }

    public static Vector3 Feet(BotController bot)
    {
        var capsule = bot.characterMovement.CapsuleCollider;
        return capsule.WorldCenter - new Vector3(0f, capsule.Height * 0.5f, 0f);
    }
}

/// <summary>Vectors equal within a distance.</summary>
internal sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    public int GetHashCode([DisallowNull] Vector3 obj) => 0;
}

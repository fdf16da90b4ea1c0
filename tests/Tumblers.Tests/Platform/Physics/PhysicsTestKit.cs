using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Physics;

/// <summary>
/// A loaded scene whose components get a physics world injected by a real container, stepped at 1/60 s
/// the way the engine steps it: scene updates, the physics step, end-of-frame destroys.
/// </summary>
internal sealed class PhysicsTestKit : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly DiContainer _container = new();

    public PhysicsTestKit()
    {
        _container.BindInstance(World);
        _container.Build();
        Scenes.Injector = _container.Inject;
        Scenes.Register("Arena", _ => { });
        var load = Scenes.LoadSceneAsync("Arena");
        Frame();
        Scene = load.Scene!;
    }

    public PhysicsWorld World { get; } = new();

    public SceneManager Scenes { get; } = new();

    public Scene Scene { get; }

    public void Frame()
    {
        Scenes.Update(Step);
        World.Step(Step);
        Scenes.RunEndOfFrame();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    public GameObject Object(string name, Vector3 position)
    {
        var gameObject = new GameObject(name, Scene);
        gameObject.Transform.Position = position;
        return gameObject;
    }

    /// <summary>A static box whose top face is at <paramref name="top"/>, 40 m wide unless told.</summary>
    public BoxCollider Ground(float top = 0f, float width = 40f, string name = "Ground")
    {
        var box = Object(name, new Vector3(0f, top - 0.5f, 0f)).AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1f, width);
        return box;
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var gameObject = Object(name, position);
        gameObject.AddComponent<SphereCollider>().Radius = radius;
        var body = gameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>An upright capsule of a character's size (1.7 m tall, 0.35 m radius) with its centre at <paramref name="position"/>.</summary>
    public Rigidbody Capsule(Vector3 position, float mass = 1f, string name = "Capsule")
    {
        var gameObject = Object(name, position);
        var capsule = gameObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.7f;
        var body = gameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.FreezeRotation = true;
        return body;
    }

    public Rigidbody Crate(Vector3 position, Vector3 size, bool kinematic = false, string name = "Crate")
    {
        var gameObject = Object(name, position);
        gameObject.AddComponent<BoxCollider>().Size = size;
        var body = gameObject.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        return body;
    }

    public void Dispose()
    {
        World.Dispose();
        _container.Dispose();
    }
}

/// <summary>Writes every contact and trigger notice its object receives as "Kind:Other" lines.</summary>
internal sealed class NoticeJournal : Component, ICollisionEnterHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public List<string> Lines { get; } = [];

    public List<(Vector3 Impulse, Vector3 Normal, Vector3 RelativeVelocity)> Enters { get; } = [];

    public Action<Collider>? OnEnterTrigger { get; set; }

    public void OnCollisionEnter(Collision collision)
    {
        Lines.Add("CollisionEnter:" + collision.GameObject.Name);
        Enters.Add((collision.Impulse, collision.Normal, collision.RelativeVelocity));
    }

    public void OnCollisionExit(Collision collision) => Lines.Add("CollisionExit:" + collision.GameObject.Name);

    public void OnTriggerEnter(Collider other)
    {
        Lines.Add("TriggerEnter:" + other.GameObject.Name);
        OnEnterTrigger?.Invoke(other);
    }

    public void OnTriggerStay(Collider other)
    {
        // Stays repeat every step; one line per run of them keeps the journal readable.
        var line = "TriggerStay:" + other.GameObject.Name;
        if (Lines.Count == 0 || Lines[^1] != line)
        {
            Lines.Add(line);
        }
    }

    public void OnTriggerExit(Collider other) => Lines.Add("TriggerExit:" + other.GameObject.Name);
}

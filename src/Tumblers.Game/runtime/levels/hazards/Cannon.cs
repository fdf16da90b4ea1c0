using System.Collections;
using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Utils;

/// <summary>
/// A cannon that sweeps between two yaw limits and fires fruit at random intervals while a level runs
/// (from <see cref="StartLevel"/> to <see cref="FinishLevel"/>). Fruits come from one pool that every
/// cannon of a game shares (each game has its own); a fruit that falls into a drop volume goes back to it.
/// </summary>
public sealed class Cannon : Component
{
    public const string ShotSound = "cannon_shot";

    /// <summary>Swing axis in the cannon's own frame.</summary>
    public Vector3 rotateVector = Vector3.UnitY;

    /// <summary>One end of the swing in whole degrees of local yaw; a negative value counts from 360.</summary>
    public float minAngle;

    /// <summary>The other end of the swing, in whole degrees of local yaw.</summary>
    public float maxAngle;

    /// <summary>Swing step per frame, in radians. The truncated yaw must meet the limits exactly, so keep it under a degree.</summary>
    public float rotateSpeed = 1f;

    /// <summary>The muzzle: where fruits appear and the way they fly (its forward).</summary>
    public Transform? fruitSpawnPoint;

    /// <summary>Muzzle speed in m/s.</summary>
    public float force = 10f;

    public float minSpawnPeriod = 3f;
    public float maxSpawnPeriod = 10f;

    private readonly List<CannonFruit> _fruits = [];
    private Settings _settings = new();
    private FrameTask? _swingTask;
    private FrameTask? _fireTask;
    private bool _swingUp = true;
    private Action? _onStart;
    private Action? _onFinish;
    private Action? _onRestart;
    private Action<FruitDropEvent>? _onFruitDrop;

    /// <summary>Fruits of every cannon of this game waiting to be fired again, inactive.</summary>
    private List<CannonFruit> _fruitsPool = [];

    /// <summary>The shot's sound request: the same every time, so it is made once.</summary>
    private Game_PlaySound? _shotSound;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private SceneManager _scenes = null!;
    [Inject] private Engine _engine = null!;

    /// <summary>The fruit templates this cannon fires.</summary>
    public Settings FruitSettings
    {
        get => _settings;
        set => _settings = value;
    }

    /// <summary>The fruits this cannon fired that are still in play.</summary>
    public IReadOnlyList<CannonFruit> Fruits => _fruits;

    /// <summary>The fruits of every cannon of the current game waiting to be fired again; none where no game runs.</summary>
    public static IReadOnlyList<CannonFruit> FruitsPool => EngineScope.Current?.Slots.Get<FruitPool>()?.Fruits ?? [];

    /// <summary>Whether it swings and fires.</summary>
    public bool IsRunning => _swingTask is { IsRunning: true } || _fireTask is { IsRunning: true };

    protected override void Awake()
    {
        if (minAngle < 0f)
        {
            minAngle += 360f;
        }

        var pool = _engine.Slots.Get<FruitPool>();
        if (pool is null)
        {
            pool = new FruitPool();
            _engine.Slots.Set(pool);
        }

        _fruitsPool = pool.Fruits;
        _onStart = OnStartLevel;
        _onFinish = OnFinishLevel;
        _onRestart = OnRestartLevel;
        _onFruitDrop = OnFruitDrop;
        _shotSound = new Game_PlaySound(ShotSound, GameObject);
        _eventManager.Subscribe<StartLevel>(_onStart);
        _eventManager.Subscribe<FruitDropEvent>(_onFruitDrop);
        _eventManager.Subscribe<FinishLevel>(_onFinish);
        _eventManager.Subscribe<RestartLevelEvent>(_onRestart);
    }

    protected override void OnDestroy()
    {
        StopTasks();
        foreach (var fruit in _fruits)
        {
            fruit.GameObject.Destroy();
        }

        _fruits.Clear();
        _eventManager.Unsubscribe<StartLevel>(_onStart!);
        _eventManager.Unsubscribe<FruitDropEvent>(_onFruitDrop!);
        _eventManager.Unsubscribe<FinishLevel>(_onFinish!);
        _eventManager.Unsubscribe<RestartLevelEvent>(_onRestart!);
        _fruitsPool.Clear();
    }

    private void OnStartLevel()
    {
        StopTasks();
        _swingTask = _tasks.Start(Swing(), this);
        _fireTask = _tasks.Start(Fire(), this);
    }

    private void OnFinishLevel() => StopTasks();

    private void OnRestartLevel()
    {
        StopTasks();
        foreach (var fruit in _fruits)
        {
            ReturnToPool(fruit);
        }

        _fruits.Clear();
    }

    private void OnFruitDrop(FruitDropEvent drop)
    {
        // Another cannon's fruit is that cannon's to take back.
        if (drop.Fruit is { } fruit && _fruits.Remove(fruit))
        {
            ReturnToPool(fruit);
        }
    }

    private IEnumerator Swing()
    {
        yield return Wait.Seconds(RandUtils.Range(0, 50) / 10f);
        _swingUp = true;
        while (true)
        {
            SwingStep();
            yield return null;
        }
    }

    /// <summary>One frame of the sweep: a step towards the current limit, or a turn once the yaw meets it.</summary>
    internal void SwingStep()
    {
        var axis = rotateVector.LengthSquared() > 0f ? Vector3.Normalize(rotateVector) : Vector3.UnitY;
        if (_swingUp && maxAngle != LocalYaw())
        {
            Turn(axis);
        }
        else if (_swingUp)
        {
            _swingUp = false;
        }

        if (minAngle != LocalYaw() && !_swingUp)
        {
            Turn(-axis);
        }
        else if (!_swingUp)
        {
            _swingUp = true;
        }
    }

    private void Turn(Vector3 axis) =>
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(axis, rotateSpeed));

    private float LocalYaw() => MathF.Truncate(Euler.FromQuaternion(Transform.LocalRotation).Y);

    private IEnumerator Fire()
    {
        while (true)
        {
            yield return Wait.Seconds(RandUtils.Range(minSpawnPeriod, maxSpawnPeriod));
            Shoot();
        }
    }

    /// <summary>Fires one fruit from the muzzle.</summary>
    internal void Shoot()
    {
        var fruit = TakeFruit();
        if (fruit is null)
        {
            return;
        }

        _fruits.Add(fruit);
        var body = fruit.Rigidbody;
        body.AddForce(fruit.Transform.Forward * (force * body.Mass), ForceMode.Impulse);
        _eventManager.Send(_shotSound ??= new Game_PlaySound(ShotSound, GameObject));
    }

    private CannonFruit? TakeFruit()
    {
        var muzzle = fruitSpawnPoint ?? Transform;
        var pooled = TakePooledFruit();
        if (pooled is null)
        {
            var template = RandUtils.GetRandomObject(_settings.Fruits);
            if (template is null)
            {
                return null;
            }

            var copy = _scenes.Instantiate(template, GameObject.Scene!);
            copy.Transform.Position = muzzle.Position;
            copy.Transform.Rotation = muzzle.Rotation;
            return copy.GetComponent<CannonFruit>();
        }

        var fruit = pooled;
        fruit.Transform.Position = muzzle.Position;
        fruit.Transform.Rotation = muzzle.Rotation;
        fruit.GameObject.SetActive(true);
        var body = fruit.Rigidbody;
        body.Position = muzzle.Position;
        body.Rotation = muzzle.Rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        return fruit;
    }

    // The pool is shared by every cannon of the game, but a fruit can only fly in the world it was made in:
    // fruits of an unloaded level are gone.
    private CannonFruit? TakePooledFruit()
    {
        for (var i = 0; i < _fruitsPool.Count; i++)
        {
            var fruit = _fruitsPool[i];
            if (!fruit.GameObject.IsAlive)
            {
                _fruitsPool.RemoveAt(i--);
                continue;
            }

            if (fruit.GameObject.Scene is { } scene && ReferenceEquals(_scenes.GetSceneByName(scene.Name), scene))
            {
                _fruitsPool.RemoveAt(i);
                return fruit;
            }
        }

        return null;
    }

    private void ReturnToPool(CannonFruit fruit)
    {
        fruit.GameObject.SetActive(false);
        _fruitsPool.Add(fruit);
    }

    /// <summary>The fruits waiting in one game.</summary>
    private sealed class FruitPool
    {
        public List<CannonFruit> Fruits { get; } = [];
    }

    private void StopTasks()
    {
        _swingTask?.Stop();
        _fireTask?.Stop();
        _swingTask = null;
        _fireTask = null;
    }

    /// <summary>The fruit templates a cannon instantiates; each carries a <see cref="CannonFruit"/> and a rigid body.</summary>
    public sealed class Settings
    {
        public List<GameObject> Fruits = [];
    }
}

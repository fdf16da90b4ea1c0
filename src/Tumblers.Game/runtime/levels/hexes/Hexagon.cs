using System.Numerics;
using Tumblers.Character.Bots;
using Tumblers.Event;
using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;
using Tumblers.Utils;

/// <summary>
/// One tile of a hexagon floor (on the object that carries the tile's solid collider). Once the level runs,
/// any body touching it starts its crumble: it stops being a target for bots at once, flashes white and dips,
/// darkens in its own colour, trembles, and vanishes <see cref="deactivateTime"/> seconds after the first touch. A bot arriving on the
/// tile is sent on to one of its neighbours. A restart brings it back whole. Main thread only.
/// </summary>
public sealed class Hexagon : Component, ICollisionEnterHandler, IUpdatable
{
    /// <summary>Bots jump from tiles that list more jump neighbours than this (tiles away from the edge).</summary>
    public const int JumpFromTilesWithMoreThan = 11;

    /// <summary>Seconds a touched tile takes to flash white; the dip takes as long.</summary>
    public const float FlashSeconds = 0.2f;

    /// <summary>Seconds from the white of the flash back to the tile's own colour, and of the rebound after the dip.</summary>
    public const float SettleSeconds = 0.3f;

    /// <summary>What is left of the tile's own colour as it goes: it darkens evenly from the first touch on.</summary>
    public const float DarkestShare = 0.5f;

    /// <summary>Seconds before it goes in which the tile trembles, at most (a third of a short crumble).</summary>
    public const float TrembleSeconds = 1.5f;

    private const float TrembleMetres = 0.06f;
    private const float TremblesPerSecond = 9f;

    private static readonly Vector3 DipTarget = new(0f, -0.15f, 0f);
    private static readonly Vector3 ReboundTarget = new(0f, -0.05f, 0f);
    private static readonly int ColorId = Material.ColorId;

    /// <summary>The visible tile; its colour and local position are animated. Rests at the local origin.</summary>
    public MeshRenderer? mesh;

    /// <summary>The tile crumbles as soon as the level starts.</summary>
    public bool destroyOnStart;

    /// <summary>Seconds from the first touch to the tile's disappearance.</summary>
    public float deactivateTime = 1f;

    /// <summary>The volume that reports bodies arriving on the tile; a tile without one never steers bots.</summary>
    public HexTriggerHelper? triggerHelper;

    /// <summary>Neighbouring tiles a bot reaches by walking.</summary>
    public List<Hexagon> _step_pathes = [];

    /// <summary>Tiles a bot reaches by jumping.</summary>
    public List<Hexagon> _jump_pathes = [];

    [Inject(Optional = true)] private EventManager? _event_manager;
    [Inject(Optional = true)] private UpdateDispatcher? _updates = null;

    // Made in Awake, not at construction: a tile spawned from a template is a member-wise copy, and must not
    // share the template's handlers or values.
    private Action _onStartLevel = null!;
    private Action _onFinishLevel = null!;
    private Action _onRestartLevel = null!;
    private Action<Collider> _onTriggerEnter = null!;
    private MaterialPropertyBlock _block = null!;
    private EventManager? _subscribedTo;
    private bool _game_started;
    private Color _startColor = Color.White;
    private Vector3 _startPos;
    private bool _crumbling;
    private float _sinceFirstTouch;
    private float _sinceTouch;
    private Color _whiteningFrom;
    private Vector3 _sinkingFrom;
    private bool _updating;

    /// <summary>The tile is still a target for bots: false from the moment it starts to crumble.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Whether the level is running, so that touches crumble the tile.</summary>
    public bool IsArmed => _game_started;

    /// <summary>The tile's colour now (a white flash, then its own colour darkening, while it crumbles).</summary>
    public Color CurrentColor { get; private set; } = Color.White;

    /// <summary>Binds a tile spawned from a layer template to the bus.</summary>
    public void Init(EventManager eventManager)
    {
        _event_manager = eventManager;
        SubscribeTo(eventManager);
    }

    protected override void Awake()
    {
        _onStartLevel = OnStartLevel;
        _onFinishLevel = OnFinishLevel;
        _onRestartLevel = OnRestartLevel;
        _onTriggerEnter = OnTriggerEnter;
        _block = new MaterialPropertyBlock();
        _subscribedTo = null;
        if (triggerHelper is not null)
        {
            triggerHelper.TriggerEnter += _onTriggerEnter;
        }

        if (_event_manager is not null)
        {
            SubscribeTo(_event_manager);
        }

        if (mesh is not null)
        {
            mesh.GetPropertyBlock(_block);
            _startColor = _block.TryGetVector(ColorId, out var color)
                ? new Color(color.X, color.Y, color.Z, color.W)
                : mesh.SharedMaterial?.Color ?? Color.White;
            _startPos = mesh.Transform.LocalPosition;
        }

        CurrentColor = _startColor;
    }

    protected override void OnDisable() => StopUpdating();

    protected override void OnDestroy()
    {
        if (triggerHelper is not null)
        {
            triggerHelper.TriggerEnter -= _onTriggerEnter;
        }

        if (_subscribedTo is { } bus)
        {
            bus.Unsubscribe<StartLevel>(_onStartLevel);
            bus.Unsubscribe<FinishLevel>(_onFinishLevel);
            bus.Unsubscribe<RestartLevelEvent>(_onRestartLevel);
            _subscribedTo = null;
        }

        StopUpdating();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_game_started)
        {
            Crumble();
        }
    }

    /// <summary>
    /// Starts (or starts again) the crumble's whitening and dip; the tile still vanishes
    /// <see cref="deactivateTime"/> after the first touch.
    /// </summary>
    public void Crumble()
    {
        IsActive = false;
        if (!_crumbling)
        {
            _crumbling = true;
            _sinceFirstTouch = 0f;
        }

        _sinceTouch = 0f;
        _whiteningFrom = CurrentColor;
        _sinkingFrom = mesh?.Transform.LocalPosition ?? Vector3.Zero;
        if (!_updating && _updates is not null && GameObject.ActiveInHierarchy)
        {
            _updates.Subscribe(this);
            _updating = true;
        }
    }

    public void OnUpdate(float deltaTime)
    {
        _sinceTouch += deltaTime;
        _sinceFirstTouch += deltaTime;
        var time = deactivateTime > 0f ? deactivateTime : float.Epsilon;
        var flash = MathF.Min(FlashSeconds, time * 0.25f);
        var settle = MathF.Min(SettleSeconds, time * 0.25f);
        SetColor(CrumbleColor(flash, settle, time));
        if (mesh is not null)
        {
            mesh.Transform.LocalPosition = CrumbleOffset(flash, settle, time);
        }

        // A hair of slack: sixty frame times of 1/60 s add up to a little under one second in floats.
        if (_sinceFirstTouch >= deactivateTime - 1e-4f)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// A quick flash from the colour at the touch to white, then back to the tile's own colour, which darkens
    /// evenly from the first touch until the tile goes: a long crumble reads as a tile going bad, not as a
    /// slow fade to white.
    /// </summary>
    private Color CrumbleColor(float flash, float settle, float time)
    {
        var darkened = Darkened(_startColor, 1f - ((1f - DarkestShare) * Math.Clamp(_sinceFirstTouch / time, 0f, 1f)));
        if (_sinceTouch < flash)
        {
            return Color.Lerp(_whiteningFrom, Color.White, _sinceTouch / flash);
        }

        return _sinceTouch < flash + settle
            ? Color.Lerp(Color.White, darkened, (_sinceTouch - flash) / settle)
            : darkened;
    }

    /// <summary>
    /// A quick dip from where the mesh was at the touch, a rebound to a little below its rest, and a tremble
    /// that grows over the last moments before the tile goes. A tremble follows a sine of the crumble's own
    /// clock, so it repeats exactly.
    /// </summary>
    private Vector3 CrumbleOffset(float flash, float settle, float time)
    {
        Vector3 at;
        if (_sinceTouch < flash)
        {
            at = Vector3.Lerp(_sinkingFrom, DipTarget, _sinceTouch / flash);
        }
        else
        {
            at = Vector3.Lerp(DipTarget, ReboundTarget, Math.Clamp((_sinceTouch - flash) / settle, 0f, 1f));
        }

        var trembling = MathF.Min(TrembleSeconds, time / 3f);
        var left = time - _sinceFirstTouch;
        if (left < trembling)
        {
            var phase = _sinceFirstTouch * TremblesPerSecond * MathF.Tau;
            var reach = TrembleMetres * (1f - (left / trembling));
            at += new Vector3(MathF.Sin(phase) * reach, 0f, MathF.Cos(phase * 1.3f) * reach);
        }

        return at;
    }

    private static Color Darkened(Color color, float share) => new(color.R * share, color.G * share, color.B * share, color.A);

    /// <summary>
    /// Sends a bot arriving on this tile on to a neighbour: on an even draw it walks to the still-solid step
    /// neighbour nearest its facing (or, with none left, to the nearest jump neighbour without jumping); on an
    /// odd draw it heads for the nearest still-solid jump neighbour, and jumps when the tile lies inside the
    /// floor. With nothing left around, the bot keeps its destination.
    /// </summary>
    public void SteerBot(BotController bot)
    {
        if (RandUtils.Range(0, 2) == 1)
        {
            if (Nearest(bot, _step_pathes) is { } step)
            {
                bot.Destination = step.Transform.Position;
            }
            else if (Nearest(bot, _jump_pathes) is { } far)
            {
                bot.Destination = far.Transform.Position;
            }

            return;
        }

        if (Nearest(bot, _jump_pathes) is not { } target)
        {
            return;
        }

        bot.Destination = target.Transform.Position;
        if (_jump_pathes.Count > JumpFromTilesWithMoreThan)
        {
            bot.Jump();
        }
    }

    private static Hexagon? Nearest(BotController bot, List<Hexagon> tiles)
    {
        var facing = bot.Transform.Forward;
        var from = bot.Transform.Position;
        Hexagon? best = null;
        var bestAngle = 0;
        foreach (var tile in tiles)
        {
            if (!tile.IsActive || !tile.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            // Tiles within a degree of each other count as equal: the first listed keeps its place.
            var angle = WholeDegrees(facing, from, tile);
            if (best is null || angle < bestAngle)
            {
                best = tile;
                bestAngle = angle;
            }
        }

        return best;
    }

    private static int WholeDegrees(Vector3 facing, Vector3 from, Hexagon tile)
    {
        var to = tile.Transform.Position - from;
        facing.Y = 0f;
        to.Y = 0f;
        if (facing.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f)
        {
            return 0;
        }

        var cos = Vector3.Dot(Vector3.Normalize(facing), Vector3.Normalize(to));
        return (int)(MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI));
    }

    private void SubscribeTo(EventManager bus)
    {
        // Before Awake (a tile spawned inactive) the bus is kept, and Awake subscribes.
        if (ReferenceEquals(_subscribedTo, bus) || _onStartLevel is null)
        {
            return;
        }

        bus.Subscribe<StartLevel>(_onStartLevel);
        bus.Subscribe<FinishLevel>(_onFinishLevel);
        bus.Subscribe<RestartLevelEvent>(_onRestartLevel);
        _subscribedTo = bus;
    }

    private void OnStartLevel()
    {
        _game_started = true;
        if (destroyOnStart)
        {
            Crumble();
        }
    }

    private void OnFinishLevel() => _game_started = false;

    private void OnRestartLevel()
    {
        StopUpdating();
        GameObject.SetActive(true);
        _crumbling = false;
        SetColor(_startColor);
        if (mesh is not null)
        {
            mesh.Transform.LocalPosition = _startPos;
        }

        IsActive = true;
    }

    private void OnTriggerEnter(Collider other)
    {
        if (_game_started && other.GameObject.TryGetComponent<BotController>(out var bot))
        {
            SteerBot(bot);
        }
    }

    private void SetColor(Color color)
    {
        CurrentColor = color;
        if (mesh is not null)
        {
            _block.SetColor(ColorId, color);
            mesh.SetPropertyBlock(_block);
        }
    }

    private void StopUpdating()
    {
        if (_updating)
        {
            _updates?.Unsubscribe(this);
            _updating = false;
        }
    }
}

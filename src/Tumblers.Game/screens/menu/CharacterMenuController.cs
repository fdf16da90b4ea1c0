using System.Collections;
using System.Numerics;
using GameWorld.Characters;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Updates;
using Tumblers.UI;

namespace Tumblers.Character;

/// <summary>
/// The character behind the main menu: it stands where the open window wants it (or out of view), wears the
/// equipped skin or the one a screen is showing, and hops for a won session.
/// </summary>
public sealed class CharacterMenuController : Component, IUpdatable
{
    /// <summary>Where a hidden character waits: out of every camera's view, still active.</summary>
    public static readonly Vector3 HiddenPosition = new(0f, -1000f, 0f);

    public GameObject? CharObject;

    public CharacterSkinsMenuController? SkinController;

    public List<CharacterAnimator> Animators = [];

    public string IdleAnimation = "Idle";

    public string WinAnimation = "Hop";

    public Transform? MainPos;

    public Transform? SkinShopPos;

    public Transform? SkinPos;

    public Transform? BattlepassPos;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private PhysicsWorld _physics = null!;

#pragma warning disable IDE1006 // field names follow the scene data
    private Rigidbody? _rigidbody;
    private float _stability = 0.3f;
    private float _stabilitySpeed = 2f;
    private Vector3 _jumpVelocity = new(0f, 3.75f, 0f);
#pragma warning restore IDE1006

    // The hop of a character without a body (the menu scene has neither body nor podium collider): it
    // rises and falls under the world's gravity and lands where it took off.
    private Vector3 _hopStart;
    private Vector3 _hopVelocity;
    private float _hopSeconds = -1f;

    private readonly Action<ChangePlayerSkinEvent> _onChangeSkin;
    private readonly Action<OnWindowChanged> _onWindowChanged;

    public CharacterMenuController()
    {
        _onChangeSkin = OnChangePlayerSkin;
        _onWindowChanged = OnWindowChanged;
    }

    /// <summary>The trigger fired last on the animators.</summary>
    public string? CurrentAnimation { get; private set; }

    protected override void Awake()
    {
        _rigidbody = CharObject?.GetComponent<Rigidbody>();
        _tasks.Start(StartAtEndOfFrame(), owner: this);
        _eventManager.Subscribe(_onChangeSkin);
        _eventManager.Subscribe(_onWindowChanged);
    }

    protected override void OnDisable()
    {
        _updates.Unsubscribe(this);
        if (IsHopping && CharObject is not null)
        {
            CharObject.Transform.Position = _hopStart;
            _hopSeconds = -1f;
        }
    }

    protected override void OnDestroy()
    {
        _eventManager.Unsubscribe(_onChangeSkin);
        _eventManager.Unsubscribe(_onWindowChanged);
    }

    public void SetIdle() => SetAnimation(IdleAnimation);

    /// <summary>True while a character without a body is in the air on its won session's hop.</summary>
    public bool IsHopping => _hopSeconds >= 0f;

    /// <summary>
    /// The won session's hop: the body falls free, jumps and fires the win animation, righting itself as it
    /// goes. A character without a body makes the same hop along its path and lands where it stood.
    /// </summary>
    public void SetWin()
    {
        if (_rigidbody is { } body)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            body.WakeUp();
            body.AddForce(_jumpVelocity, ForceMode.VelocityChange);
        }
        else if (CharObject is not null)
        {
            if (!IsHopping)
            {
                _hopStart = CharObject.Transform.Position;
            }

            _hopVelocity = _jumpVelocity;
            _hopSeconds = 0f;
            CharObject.Transform.Position = _hopStart;
        }

        SetAnimation(WinAnimation);
        _updates.Subscribe(this);
    }

    public void SetForMain() => PlaceAt(MainPos);

    public void SetForShop()
    {
        SetVisibleCharObject(false);
        SkinController?.SetActiveSkin();
    }

    public void SetForShopSkin() => PlaceAt(SkinShopPos);

    public void SetForSkin() => PlaceAt(SkinPos);

    public void SetForSetting() => SetVisibleCharObject(false);

    public void SetForBattlepass() => PlaceAt(BattlepassPos);

    /// <summary>Showing only restarts the idle; hiding moves the character out of view.</summary>
    public void SetVisibleCharObject(bool isVisible)
    {
        if (isVisible)
        {
            SetIdle();
        }
        else if (CharObject is not null)
        {
            _hopSeconds = -1f;
            CharObject.Transform.Position = HiddenPosition;
        }
    }

    public void SetActiveSkin() => SkinController?.SetActiveSkin();

    /// <summary>Fires the trigger <paramref name="name"/> on every animator: the clip of that name plays over the others.</summary>
    public void SetAnimation(string name)
    {
        foreach (var animator in Animators)
        {
            AnimatorTriggers.Fire(animator, this, name, CurrentAnimation);
        }

        CurrentAnimation = name;
    }

    public void OnUpdate(float deltaTime)
    {
        if (_rigidbody is not { } body)
        {
            Hop(deltaTime);
            return;
        }

        // The righting torque of a standing character: tip the predicted up back towards the world's up.
        var spin = body.AngularVelocity;
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        var predictedUp = up;
        if (spin.LengthSquared() > 1e-12f)
        {
            var degrees = spin.Length() * 57.29578f * _stability / _stabilitySpeed;
            predictedUp = Vector3.Transform(up, Quaternion.CreateFromAxisAngle(Vector3.Normalize(spin), degrees * MathF.PI / 180f));
        }

        body.AddTorque(Vector3.Cross(predictedUp, Vector3.UnitY) * _stabilitySpeed * _stabilitySpeed);
    }

    private void Hop(float deltaTime)
    {
        if (!IsHopping || CharObject is null)
        {
            return;
        }

        _hopSeconds += deltaTime;
        var gravity = _physics.Gravity;
        var offset = (_hopVelocity * _hopSeconds) + (0.5f * _hopSeconds * _hopSeconds * gravity);
        // Down is along gravity: the hop is over once the character is back at or below where it started.
        if (Vector3.Dot(offset, gravity) >= 0f && _hopSeconds > 0f)
        {
            CharObject.Transform.Position = _hopStart;
            _hopSeconds = -1f;
            return;
        }

        CharObject.Transform.Position = _hopStart + offset;
    }

    private void OnChangePlayerSkin(ChangePlayerSkinEvent e)
    {
        SetActiveSkin();
        if (e.SkinId is { } id)
        {
            SkinController?.SetSkin(id);
        }
    }

    private void OnWindowChanged(OnWindowChanged e)
    {
        switch (e.Window?.Type)
        {
            case MainSceneWindows.MainMenu:
                SetForMain();
                break;
            case MainSceneWindows.Shop:
                SetForShop();
                break;
            case MainSceneWindows.Skins:
                SetForSkin();
                break;
            case MainSceneWindows.BattlePass:
                SetForBattlepass();
                break;
            case MainSceneWindows.Settings:
                SetVisibleCharObject(false);
                break;
        }
    }

    private void PlaceAt(Transform? spot)
    {
        _hopSeconds = -1f;
        if (spot is not null && CharObject is not null)
        {
            CharObject.Transform.Position = spot.Position;
        }

        SetIdle();
        SkinController?.SetActiveSkin();
    }

    private IEnumerator StartAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        SetIdle();
        SkinController?.SetActiveSkin();
    }
}

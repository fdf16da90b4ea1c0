using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Character;

/// <summary>
/// What the player and the bots share: they enrol in the roster when they first become active and then
/// find their body. The two subclasses exist so that code can tell the player from a bot by class.
/// </summary>
public abstract class BaseCharacter : Component, ICharacter
{
    [Inject] private protected CharactersManager _charactersManager = null!;

    private Rigidbody? _rb;

    public GameObject gameObject => GameObject;

    public Rigidbody? Rigidbody => _rb;

    public void SetPosition(Vector3 position)
    {
        if (_rb is not null)
        {
            _rb.Velocity = Vector3.Zero;
            _rb.Position = position;
        }

        Transform.Position = position;
    }

    public void SetActive(bool isActive) => GameObject.SetActive(isActive);

    public void SetDirection(Vector3 direction) => Transform.Forward = direction;

    protected override void Awake()
    {
        Enrol(_charactersManager);
        _rb = GameObject.GetComponent<Rigidbody>();
    }

    private protected abstract void Enrol(CharactersManager roster);
}

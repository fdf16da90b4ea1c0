using Tumblers.Character;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;

namespace Tumblers.Dropout;

/// <summary>One cell of the dropout show: where a character stands and the floor that drops it.</summary>
public sealed class DropoutElement : Component
{
    /// <summary>Where the character stands, facing this transform's forward.</summary>
    public Transform? PosChar;

    /// <summary>Rest position of the moving floor while the show opens.</summary>
    public Transform? PosOpen;

    /// <summary>Position of the moving floor after the drop.</summary>
    public Transform? PosClose;

    public MeshRenderer? Mesh;

    /// <summary>The cell's moving floor.</summary>
    public Transform? Trans;

    /// <summary>The character shown on the cell.</summary>
    public ICharacter? Character;

    [Platform.Core.Inject] private TweenRunner _tweens = null!;

    public void SetOpenPosition()
    {
        if (Trans is not null && PosOpen is not null)
        {
            Trans.Position = PosOpen.Position;
        }
    }

    public void SetClosePosition()
    {
        if (Trans is not null && PosClose is not null)
        {
            Trans.Position = PosClose.Position;
        }
    }

    /// <summary>The tween that drops the floor to <see cref="PosClose"/> in <paramref name="time"/> seconds.</summary>
    public Tween AnimDischarge(float time)
    {
        if (Trans is null || PosClose is null)
        {
            return _tweens.Sequence().AppendInterval(time);
        }

        return _tweens.Move(Trans, PosClose.Position, time);
    }
}

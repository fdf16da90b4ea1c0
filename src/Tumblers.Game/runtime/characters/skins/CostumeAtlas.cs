using Tumblers.Platform.Scenes;
using Tumblers.Skins;

namespace Tumblers.Character;

/// <summary>
/// A model skin's costume: placed under a character it rides on the character's figure (so it moves with
/// the figure's sways) and dresses the figure's body and face in the costume's own atlas regions.
/// </summary>
public sealed class CostumeAtlas : Component
{
    public CharacterSkin? Body;

    public CharacterSkin? Face;

    protected override void Awake()
    {
        if (Transform.Parent?.GameObject.GetComponentInChildren<FigureAtlas>(includeInactive: true) is not { } figure)
        {
            return;
        }

        Transform.SetParent(figure.Transform, worldPositionStays: false);
        figure.SetRegions(Body is { IsPacked: true } ? Body : null, Face is { IsPacked: true } ? Face : null);
    }
}

using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Skins;

namespace Tumblers.Character;

/// <summary>
/// A model skin's costume: placed under a character it puts the figure in the costume's own figure (the
/// figure with the costume's parts built in, so they move with its clips and draw with it) and dresses the
/// figure's body and face in the costume's own atlas regions.
/// </summary>
public sealed class CostumeAtlas : Component
{
    public CharacterSkin? Body;

    public CharacterSkin? Face;

    /// <summary>The figure wearing the costume's parts; none for a costume without parts.</summary>
    public Mesh? Figure;

    protected override void Awake()
    {
        if (Transform.Parent?.GameObject.GetComponentInChildren<FigureAtlas>(includeInactive: true) is not { } figure)
        {
            return;
        }

        Transform.SetParent(figure.Transform, worldPositionStays: false);
        if (Figure is not null)
        {
            figure.Wear(Figure);
        }

        figure.SetRegions(Body is { IsPacked: true } ? Body : null, Face is { IsPacked: true } ? Face : null);
    }
}

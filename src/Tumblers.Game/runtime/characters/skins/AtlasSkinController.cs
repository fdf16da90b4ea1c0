using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Skins;

namespace Tumblers.Character;

/// <summary>
/// The body and face parts an atlas skin sets. An outfit placed under a character without parts of its own
/// dresses the parts of the character's figure it stands beside.
/// </summary>
public sealed class AtlasSkinController : Component
{
    public AtlasSkin? SkinBody;

    public AtlasSkin? SkinFace;

    public void SetSkin(SkinData? skin)
    {
        if (skin is null)
        {
            Log.Error("Skin is null!!!");
            return;
        }

        FindWearerParts();
        if (skin.CharacterSkin is { } body)
        {
            SkinBody?.SetSkin(body);
            _figure?.Untint();
        }
        else
        {
            Log.Error("Body Character Skin is null!!!");
        }

        if (skin.CharacterSkinFace is { } face)
        {
            SkinFace?.SetSkin(face);
        }
        else
        {
            Log.Error("Face Character Skin is null!!!");
        }
    }

    private FigureAtlas? _figure;

    private void FindWearerParts()
    {
        if ((SkinBody is not null && SkinFace is not null) ||
            Transform.Parent?.GameObject.GetComponentInChildren<FigureAtlas>(includeInactive: true) is not { } figure)
        {
            return;
        }

        _figure = figure;
        SkinBody ??= figure.Body;
        SkinFace ??= figure.Face;
    }
}

/*
 * Swaps the materials of two renderers for ones drawn at random from their own lists, each time
 * Randomize is called.
 */
using Tumblers.Platform.Logging;
using Tumblers.Platform.Rendering;
using Tumblers.Utils;

namespace Tumblers.Character;

/// <summary>Puts a random eye material and a random body material on a display character.</summary>
public sealed class RandomizeSkinDovovo : BaseRandomizeSkin
{
    public MeshRenderer? Eye;

    public MeshRenderer? Body;

    public List<Material> EyeMaterials = [];

    public List<Material> BodyMaterials = [];

    protected override void Awake()
    {
        // An incomplete setup is only logged; Randomize makes its own null checks.
        if (Eye is null || Body is null || EyeMaterials.Count == 0 || BodyMaterials.Count == 0)
        {
            Log.Error("RandomizeSkinDovovo: is not setting!!!");
        }
    }

    public override void Randomize()
    {
        // Eye and body are drawn independently, so a missing renderer skips its own half alone.
        if (Eye is not null && RandUtils.GetRandomLook(EyeMaterials) is { } eye)
        {
            Eye.SharedMaterial = eye;
        }

        if (Body is not null && RandUtils.GetRandomLook(BodyMaterials) is { } body)
        {
            Body.SharedMaterial = body;
        }
    }
}

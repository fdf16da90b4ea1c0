/*
 * Picks a body colour from a skin id and puts it on the renderers of a figure. Dress asks Of for
 * the colour, then walks the figure's renderers and chooses by material name how each one takes
 * it. FigureSkin calls Dress when its figure is enabled and again on each skin change event. The
 * colour table is only read after it is built, so the same id gives the same colour on each call.
 */
using Tumblers.Platform;

namespace Tumblers.Content;

/// <summary>
/// The body colour each skin gives the character figure, until skins bring their own textures. A skin
/// without a colour of its own gets a bright one worked out from its id, the same on every run.
/// </summary>
public static class SkinColors
{
    /// <summary>
    /// Ids match by exact case, so "banana" misses "Banana" and gets a computed colour. Of indexes
    /// "DefaultBodyColor" directly for a null or empty id, so that key must stay.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.Ordinal)
    {
        ["DefaultBodyColor"] = Color.FromRgba(255, 92, 168),
        ["Banana"] = Color.FromRgba(255, 214, 50),
        ["Tomato"] = Color.FromRgba(240, 64, 52),
        ["Watermelon"] = Color.FromRgba(80, 200, 90),
        ["Cactus"] = Color.FromRgba(60, 170, 90),
        ["Bee"] = Color.FromRgba(255, 190, 20),
        ["Frog"] = Color.FromRgba(120, 220, 70),
        ["Penguin"] = Color.FromRgba(70, 80, 120),
        ["Panda"] = Color.FromRgba(240, 240, 245),
        ["Tiger"] = Color.FromRgba(255, 140, 30),
        ["Chef"] = Color.FromRgba(250, 250, 250),
        ["Clown"] = Color.FromRgba(255, 110, 190),
        ["Snowman"] = Color.FromRgba(225, 240, 255),
        ["Pumpkin"] = Color.FromRgba(255, 120, 20),
        ["Cowboy"] = Color.FromRgba(190, 120, 70),
        ["Pirate"] = Color.FromRgba(200, 40, 60),
        ["Ninja"] = Color.FromRgba(60, 56, 90),
        ["Knight"] = Color.FromRgba(170, 180, 200),
        ["Viking"] = Color.FromRgba(200, 150, 80),
        ["Robot"] = Color.FromRgba(140, 200, 230),
        ["Zombie"] = Color.FromRgba(130, 190, 120),
        ["Ghost"] = Color.FromRgba(230, 230, 255),
        ["Wizard"] = Color.FromRgba(110, 80, 230),
        ["GoldenStar"] = Color.FromRgba(255, 200, 30),
        ["Dino"] = Color.FromRgba(90, 200, 110),
        ["Astronaut"] = Color.FromRgba(235, 240, 250),
        ["Mermaid"] = Color.FromRgba(60, 210, 200),
        ["Superhero"] = Color.FromRgba(40, 110, 240),
        ["Unicorn"] = Color.FromRgba(250, 170, 240),
        ["Dragon"] = Color.FromRgba(220, 50, 80),
    };

    /// <summary>The body colour of <paramref name="skinId"/>; the default skin's pink for none.</summary>
    public static Color Of(string? skinId)
    {
        if (string.IsNullOrEmpty(skinId))
        {
            return Named["DefaultBodyColor"];
        }

        if (Named.TryGetValue(skinId, out var color))
        {
            return color;
        }

        // Hashed by hand because string.GetHashCode differs between runs of .NET.
        var hash = 17;
        foreach (var c in skinId)
        {
            hash = unchecked((hash * 31) + c);
        }

        // The cast to uint keeps the remainder in 0 to 359 even when the hash has overflowed to a
        // negative number. For "A" the hash is 17 * 31 + 65 = 592, which leaves 232 and a hue of
        // about 0.644.
        var hue = (uint)hash % 360u / 360f;
        var r = Math.Clamp(MathF.Abs((hue * 6f) - 3f) - 1f, 0f, 1f);
        var g = Math.Clamp(2f - MathF.Abs((hue * 6f) - 2f), 0f, 1f);
        var b = Math.Clamp(2f - MathF.Abs((hue * 6f) - 4f), 0f, 1f);
        // Lifts each channel into 0.25 to 1, so no computed colour is near black. "A" has r 0, g
        // 0.13 and b 1, giving about (0.25, 0.35, 1).
        return new Color(0.25f + (0.75f * r), 0.25f + (0.75f * g), 0.25f + (0.75f * b));
    }

    /// <summary>Dresses a figure made by <see cref="CharacterBuilder.AddFigure"/> in <paramref name="skinId"/>'s colour.</summary>
    public static void Dress(Platform.Scenes.GameObject figure, string? skinId)
    {
        var body = Of(skinId);
        // Used only for "CharacterLimbs"; FigureRig's mesh already carries the 0.8 limb shade in
        // its vertex colours.
        var limbs = new Color(body.R * 0.8f, body.G * 0.8f, body.B * 0.8f);
        var renderers = new List<Platform.Rendering.MeshRenderer>();
        figure.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            if (renderer.SharedMaterial is not { } material)
            {
                continue;
            }

            if (material.Name == CharacterShader.MaterialName)
            {
                // One material dresses every figure: the colour is the renderer's own.
                var block = new Platform.Rendering.MaterialPropertyBlock();
                // Starts from the renderer's present block so that setting the colour keeps its
                // other values.
                renderer.GetPropertyBlock(block);
                block.SetColor(Platform.Rendering.Material.ColorId, body);
                renderer.SetPropertyBlock(block);
            }
            else if (material.Name == "CharacterBody")
            {
                // This changes the shared material itself, so every renderer holding it takes the
                // colour.
                material.Color = body;
            }
            else if (material.Name == "CharacterLimbs")
            {
                material.Color = limbs;
            }
        }
    }
}

/*
 * Holds a fixed table of looks, one entry per skin id, and answers lookups by id. The table is
 * built once, when the class is initialised, from three shared colours and literal ones made by a
 * small helper, and is only read after that. Callers can walk the whole list, whose order matches
 * the order in which the catalogue packs its atlas regions, or ask for one skin. A single lookup
 * scans the list, and the colour query builds on that scan, falling back to the default skin's
 * entry when the id is unknown.
 */
using Tumblers.Platform;
using static Tumblers.Content.BodyPattern;

namespace Tumblers.Content;

/// <summary>
/// How every skin of the catalogue looks, in the catalogue's atlas order (model skins first). The skin tool
/// paints the body and face atlases and the menu textures from these; each skin differs from the others in
/// colour and in pattern or face, so it reads at a distance.
/// </summary>
public static class SkinLooks
{
    /// <summary>
    /// These three colours must stay above the table: static initialisers run from top to bottom,
    /// so a colour declared below it would still hold its default value when the entries copy it.
    /// This one is mostly a face plate, but Ninja passes it as the accent on a dark plate, so
    /// changing it alters that face too.
    /// </summary>
    private static readonly Color Skin = C(255, 214, 170);
    /// <summary>
    /// Shared by body layers (Bee's stripes, Panda's bands) and face accents (Pirate, Knight), so a
    /// change here shows on both atlases.
    /// </summary>
    private static readonly Color Ink = C(34, 30, 48);
    /// <summary>
    /// An off-white at 250 per channel. Chef's body and Astronaut's base are written as literals,
    /// so they do not follow a change made here.
    /// </summary>
    private static readonly Color White = C(250, 250, 250);

    /// <summary>
    /// To add a skin, place its entry at the same position as in the catalogue's order, since atlas
    /// regions are handed out by position. A layer takes From and To by position and leaves the
    /// rest at the record's defaults: Dino's scales give only Count, so they run from 0 to 1, the
    /// full height. The entries count on later layers covering earlier ones: Tomato's green hem
    /// starts near 0.12, then a band in the body's own red from 0.2 to 1 leaves green only at the
    /// top. Keep the DefaultBodyColor entry, because ColorOf dereferences it without a null check.
    /// </summary>
    public static IReadOnlyList<SkinLook> All { get; } =
    [
        // Model skins: the costume's parts come from the model; the band and face dress the body under them.
        new("Dino", C(90, 200, 110), [new(Scales, C(60, 160, 84), Count: 12), new(Belly, C(236, 236, 150), 0.3f, 0.95f, Size: 0.32f)], new(C(120, 215, 130), FaceEyes.Round, FaceMouth.Grin, FaceExtras.Cheeks)),
        new("Astronaut", C(235, 240, 250), [new(Band, C(255, 120, 40), 0.55f, 0.62f), new(Panels, C(160, 170, 190), Count: 6), new(Emblem, C(60, 110, 230), 0.3f, Size: 0.06f)], new(Skin, FaceEyes.Round, FaceMouth.Open, FaceExtras.Cheeks)),
        new("Mermaid", C(60, 210, 200), [new(Scales, C(40, 160, 170), 0.45f, 1f, Count: 16), new(Band, C(250, 150, 190), 0f, 0.28f), new(Dots, C(255, 240, 250), 0.3f, 0.4f, Count: 6, Size: 0.035f)], new(Skin, FaceEyes.Wink, FaceMouth.Smile, FaceExtras.Cheeks, C(250, 120, 170))),
        new("Superhero", C(40, 110, 240), [new(Band, C(230, 40, 50), 0.62f, 0.72f), new(Emblem, C(255, 214, 0), 0.32f, Size: 0.12f)], new(Skin, FaceEyes.Round, FaceMouth.Grin, FaceExtras.Mask, C(230, 40, 50))),
        new("Unicorn", C(250, 190, 240), [new(Stripes, C(160, 210, 255), 0.15f, 0.9f, Count: 5, Size: 0.35f), new(Stars, C(255, 250, 180), Count: 9)], new(White, FaceEyes.Happy, FaceMouth.Smile, FaceExtras.Cheeks, C(250, 120, 190))),
        new("Dragon", C(220, 50, 80), [new(Scales, C(170, 30, 60), Count: 12), new(Belly, C(255, 200, 80), 0.25f, 0.95f, Size: 0.3f), new(Stripes, C(240, 170, 60), 0.3f, 0.95f, Count: 6, Size: 0.18f)], new(C(235, 80, 100), FaceEyes.Round, FaceMouth.Fangs, FaceExtras.AngryBrows)),

        // Atlas skins.
        new("DefaultBodyColor", C(255, 92, 168), [new(Belly, C(255, 170, 210), 0.35f, 0.95f, Size: 0.3f)], new(Skin, FaceEyes.Round, FaceMouth.Smile, FaceExtras.Cheeks)),
        new("Banana", C(255, 214, 50), [new(Band, C(120, 90, 40), 0f, 0.05f), new(Ribs, C(230, 180, 30), Count: 5, Size: 0.12f), new(Band, C(150, 110, 40), 0.95f, 1f)], new(C(255, 236, 130), FaceEyes.Happy, FaceMouth.Grin)),
        new("Tomato", C(240, 64, 52), [new(Hem, C(60, 170, 70), 0.12f, Count: 6), new(Band, C(240, 64, 52), 0.2f, 1f), new(Dots, C(250, 120, 110), 0.3f, 0.9f, Count: 7, Size: 0.03f)], new(C(250, 110, 100), FaceEyes.Round, FaceMouth.Open, FaceExtras.Cheeks)),
        new("Watermelon", C(80, 200, 90), [new(Zigzag, C(30, 120, 50), Count: 8, Size: 0.35f)], new(C(250, 110, 120), FaceEyes.Dots, FaceMouth.Grin, FaceExtras.Stitches, Ink)),
        new("Cactus", C(60, 170, 90), [new(Ribs, C(40, 130, 70), Count: 10, Size: 0.15f), new(Dots, C(250, 250, 220), 0.1f, 0.95f, Count: 20, Size: 0.012f), new(Hem, C(200, 110, 60), 0.85f, Count: 3)], new(C(90, 190, 110), FaceEyes.Sleepy, FaceMouth.Smile, FaceExtras.Cheeks, C(255, 110, 170))),
        new("Bee", C(255, 190, 20), [new(Stripes, Ink, 0.25f, 1f, Count: 4, Size: 0.45f)], new(C(255, 214, 80), FaceEyes.Round, FaceMouth.Smile, FaceExtras.Cheeks)),
        new("Frog", C(120, 220, 70), [new(Dots, C(70, 160, 40), Count: 7, Size: 0.06f), new(Belly, C(220, 245, 160), 0.4f, 0.95f, Size: 0.3f)], new(C(150, 230, 100), FaceEyes.Round, FaceMouth.Tongue)),
        new("Penguin", C(50, 56, 84), [new(Belly, White, 0.15f, 1f, Size: 0.42f), new(Band, C(255, 170, 30), 0.93f, 1f)], new(White, FaceEyes.Dots, FaceMouth.Beak, FaceExtras.Cheeks)),
        new("Panda", C(245, 245, 248), [new(Band, Ink, 0.3f, 0.5f), new(Band, Ink, 0.82f, 1f)], new(White, FaceEyes.Dots, FaceMouth.Smile, FaceExtras.EyeRings | FaceExtras.Muzzle, Ink)),
        new("Tiger", C(255, 140, 30), [new(Zigzag, Ink, Count: 9, Size: 0.28f), new(Belly, C(255, 240, 220), 0.4f, 0.95f, Size: 0.25f)], new(C(255, 160, 60), FaceEyes.Round, FaceMouth.Fangs, FaceExtras.AngryBrows | FaceExtras.Muzzle, White)),
        new("Chef", C(250, 250, 250), [new(Band, C(220, 220, 230), 0f, 0.22f), new(Buttons, Ink, 0.35f, 0.9f, Count: 4, Size: 0.035f), new(Band, C(220, 60, 60), 0.28f, 0.34f)], new(Skin, FaceEyes.Happy, FaceMouth.Smile, FaceExtras.Moustache, C(90, 56, 30))),
        new("Clown", C(255, 240, 250), [new(Dots, White, Count: 6, Size: 0.07f, Colors: [C(255, 60, 80), C(60, 140, 255), C(255, 210, 30), C(80, 210, 90)]), new(Band, C(255, 110, 190), 0.28f, 0.36f)], new(White, FaceEyes.Round, FaceMouth.Grin, FaceExtras.Cheeks | FaceExtras.Muzzle, C(255, 50, 60))),
        new("Snowman", C(225, 240, 255), [new(Band, C(230, 40, 50), 0.3f, 0.4f), new(Buttons, Ink, 0.5f, 0.9f, Count: 3, Size: 0.045f)], new(White, FaceEyes.Dots, FaceMouth.Smile, FaceExtras.Muzzle, C(255, 140, 30))),
        new("Pumpkin", C(255, 120, 20), [new(Ribs, C(220, 90, 10), Count: 8, Size: 0.2f), new(Hem, C(70, 140, 50), 0.08f, Count: 5)], new(C(255, 150, 40), FaceEyes.Visor, FaceMouth.Fangs, FaceExtras.None, C(90, 40, 0))),
        new("Cowboy", C(190, 120, 70), [new(Band, C(140, 80, 40), 0f, 0.22f), new(Band, C(220, 40, 40), 0.28f, 0.38f), new(Band, C(90, 50, 24), 0.7f, 0.76f), new(Buttons, C(240, 220, 150), 0.4f, 0.68f, Count: 3, Size: 0.03f)], new(Skin, FaceEyes.Round, FaceMouth.Flat, FaceExtras.Moustache, C(110, 70, 30))),
        new("Pirate", C(200, 40, 60), [new(Stripes, White, 0.3f, 0.75f, Count: 4, Size: 0.4f), new(Band, Ink, 0f, 0.2f), new(Band, C(90, 50, 24), 0.75f, 0.82f)], new(Skin, FaceEyes.Patch, FaceMouth.Grin, FaceExtras.Beard, Ink)),
        new("Ninja", C(60, 56, 90), [new(Band, C(200, 40, 50), 0.66f, 0.72f)], new(C(60, 56, 90), FaceEyes.Round, FaceMouth.Flat, FaceExtras.Mask | FaceExtras.AngryBrows, Skin)),
        new("Knight", C(170, 180, 200), [new(Panels, C(120, 128, 150), Count: 8), new(Emblem, C(230, 40, 50), 0.35f, Size: 0.1f)], new(C(150, 160, 180), FaceEyes.Visor, FaceMouth.Flat, FaceExtras.None, Ink)),
        new("Viking", C(200, 150, 80), [new(Band, C(150, 156, 170), 0f, 0.22f), new(Hem, C(120, 80, 40), 0.62f, Count: 10), new(Band, C(120, 80, 40), 0.68f, 1f)], new(Skin, FaceEyes.Round, FaceMouth.Grin, FaceExtras.Beard | FaceExtras.AngryBrows, C(220, 130, 40))),
        new("Robot", C(140, 200, 230), [new(Panels, C(90, 140, 170), Count: 6), new(Dots, C(255, 80, 80), 0.38f, 0.46f, Count: 3, Size: 0.03f)], new(C(90, 100, 120), FaceEyes.Visor, FaceMouth.Flat, FaceExtras.None, C(120, 255, 230))),
        new("Zombie", C(130, 190, 120), [new(Band, C(110, 90, 140), 0.35f, 0.7f), new(Hem, C(130, 190, 120), 0.68f, Count: 7)], new(C(150, 200, 140), FaceEyes.Sleepy, FaceMouth.Open, FaceExtras.Stitches, Ink)),
        new("Ghost", C(236, 236, 255), [new(Hem, C(180, 180, 230), 0.82f, Count: 8), new(Dots, C(210, 210, 245), 0.1f, 0.7f, Count: 5, Size: 0.04f)], new(C(245, 245, 255), FaceEyes.Dots, FaceMouth.Open, FaceExtras.Cheeks, C(190, 170, 255))),
        new("Wizard", C(110, 80, 230), [new(Stars, C(255, 220, 60), Count: 11), new(Band, C(255, 220, 60), 0.68f, 0.73f)], new(Skin, FaceEyes.Happy, FaceMouth.Smile, FaceExtras.Beard, White)),
        new("GoldenStar", C(255, 200, 30), [new(Stars, C(255, 250, 190), Count: 14), new(Emblem, C(255, 120, 0), 0.32f, Size: 0.14f)], new(C(255, 225, 90), FaceEyes.Happy, FaceMouth.Grin, FaceExtras.Cheeks, C(255, 140, 40))),
    ];

    /// <summary>The look of <paramref name="idSkin"/>, or null for a skin that has none.</summary>
    public static SkinLook? Of(string? idSkin)
    {
        // A plain scan is enough for a table of this size; if an id were listed twice, the earlier
        // entry would win.
        foreach (var look in All)
        {
            // String equality here is ordinal and case-sensitive, so "dino" does not find "Dino".
            // A null id equals no entry and falls through to the end.
            if (look.IdSkin == idSkin)
            {
                // Hands out the table's own instance, not a copy. Its Layers array is writable, so
                // a caller that changed an element would change the look for everyone.
                return look;
            }
        }

        // An unknown id is an ordinary result, not an error. ColorOf relies on this null to switch
        // to the default skin, so ColorOf(null) gives that skin's pink, 255, 92, 168.
        return null;
    }

    /// <summary>The body colour of <paramref name="idSkin"/> for swatches and icons; the default skin's for one without a look.</summary>
    public static Color ColorOf(string? idSkin) => (Of(idSkin) ?? Of("DefaultBodyColor")!).Body;

    /// <summary>
    /// Keeps the table's rows short. The byte parameters make the compiler reject a constant
    /// channel outside 0 to 255, and no alpha is passed on.
    /// </summary>
    private static Color C(byte r, byte g, byte b) => Color.FromRgba(r, g, b);
}

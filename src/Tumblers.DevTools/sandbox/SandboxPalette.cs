/*
 * Gathers the sandbox course's fixed colours as static fields that course-building code reads by
 * role. The two sky colours are copied from DevArenaBuilder when the class initialises, so the
 * sandbox follows that arena's sky; the rest are set here. Fruits is a shared array whose readonly
 * covers the reference and not the elements, so callers should treat it as read-only.
 */
using Tumblers.Platform;

namespace Tumblers.Content;

/// <summary>The sandbox course's colours: candy floors, bright hazards, a summer sky over a blue sea.</summary>
public static class SandboxPalette
{
    public static readonly Color SkyTop = DevArenaBuilder.SkyTop;
    public static readonly Color SkyBottom = DevArenaBuilder.SkyBottom;
    public static readonly Color Sea = Color.FromRgba(40, 150, 220);
    public static readonly Color StartPad = Color.FromRgba(255, 186, 70);
    public static readonly Color PadRim = Color.FromRgba(255, 150, 196);
    public static readonly Color Floor = Color.FromRgba(90, 180, 255);
    public static readonly Color FloorAlt = Color.FromRgba(170, 130, 255);
    public static readonly Color Bar = Color.FromRgba(255, 84, 120);
    public static readonly Color Post = Color.FromRgba(255, 208, 40);
    public static readonly Color Hammer = Color.FromRgba(150, 96, 255);
    public static readonly Color Wall = Color.FromRgba(255, 140, 60);
    public static readonly Color BeltLight = Color.FromRgba(120, 232, 130);
    public static readonly Color BeltDark = Color.FromRgba(56, 170, 90);
    public static readonly Color Turntable = Color.FromRgba(255, 110, 180);
    public static readonly Color TurntableTop = Color.FromRgba(255, 246, 252);
    public static readonly Color Cannon = Color.FromRgba(70, 80, 140);
    public static readonly Color Ramp = Color.FromRgba(60, 210, 200);
    /// <summary>
    /// Equal to BeltLight by value, not by reference: recolouring the belt leaves the goal pad as
    /// it is. GoalBanner and Bar are paired the same way.
    /// </summary>
    public static readonly Color GoalPad = Color.FromRgba(120, 232, 130);
    public static readonly Color GoalBanner = Color.FromRgba(255, 84, 120);

    /// <summary>The cannon's fruit: an apple, an orange and a plum.</summary>
    public static readonly Color[] Fruits = [Color.FromRgba(255, 60, 60), Color.FromRgba(255, 160, 30), Color.FromRgba(170, 70, 220)];
}

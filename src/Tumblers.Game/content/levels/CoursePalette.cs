/*
 * Holds the fixed colour sets that give each course theme its look. Each palette is one shared,
 * immutable instance, so a variant needs a `with` copy. CourseScenery takes one palette and paints
 * windmills, bumpers, balloons and pillars from its trim, hazard, accent, prop and first floor
 * tone.
 */
using Tumblers.Platform;

namespace Tumblers.Content;

/// <summary>The look of one course: its sky, its two alternating floor tones, its trim, hazards and props.</summary>
public sealed record CoursePalette(
    Color SkyTop,
    Color SkyBottom,
    Color FloorA,
    Color FloorB,
    Color Trim,
    Color Hazard,
    Color Accent,
    Color Prop,
    Color Fog);

/// <summary>The courses' palettes, one per theme.</summary>
public static class Palettes
{
    /// <summary>
    /// Arguments are positional and all of type Color, so a swapped pair still compiles: sky top,
    /// sky bottom, floor A, floor B; then trim, hazard, accent, prop; then fog. FloorB is the
    /// darker tone in each palette, here 96,190,84 against 120,214,96.
    /// </summary>
    public static readonly CoursePalette Meadow = new(
        Color.FromRgba(92, 170, 255), Color.FromRgba(255, 222, 240), Color.FromRgba(120, 214, 96), Color.FromRgba(96, 190, 84),
        Color.FromRgba(255, 255, 255), Color.FromRgba(255, 92, 168), Color.FromRgba(255, 208, 40), Color.FromRgba(70, 160, 72),
        Color.FromRgba(220, 236, 255));

    public static readonly CoursePalette Sunset = new(
        Color.FromRgba(120, 90, 220), Color.FromRgba(255, 170, 110), Color.FromRgba(255, 176, 84), Color.FromRgba(250, 150, 70),
        Color.FromRgba(255, 240, 210), Color.FromRgba(150, 80, 255), Color.FromRgba(60, 210, 200), Color.FromRgba(255, 110, 130),
        Color.FromRgba(255, 200, 170));

    /// <summary>
    /// The blue hazard stands out against the orange floors; a warm one would blend in.
    /// </summary>
    public static readonly CoursePalette Canyon = new(
        Color.FromRgba(60, 150, 230), Color.FromRgba(250, 230, 190), Color.FromRgba(230, 130, 80), Color.FromRgba(210, 110, 70),
        Color.FromRgba(255, 230, 170), Color.FromRgba(60, 170, 255), Color.FromRgba(255, 220, 60), Color.FromRgba(190, 90, 60),
        Color.FromRgba(250, 220, 190));

    public static readonly CoursePalette Candy = new(
        Color.FromRgba(255, 140, 200), Color.FromRgba(200, 240, 255), Color.FromRgba(190, 150, 255), Color.FromRgba(160, 120, 250),
        Color.FromRgba(255, 255, 255), Color.FromRgba(255, 196, 40), Color.FromRgba(60, 220, 170), Color.FromRgba(255, 120, 180),
        Color.FromRgba(255, 220, 240));

    /// <summary>
    /// Accent and prop are close greens, so balloons with a count % 4 of 1 and 2 look nearly alike
    /// here.
    /// </summary>
    public static readonly CoursePalette Orchard = new(
        Color.FromRgba(80, 200, 230), Color.FromRgba(240, 255, 210), Color.FromRgba(250, 220, 90), Color.FromRgba(240, 200, 70),
        Color.FromRgba(255, 255, 240), Color.FromRgba(255, 90, 80), Color.FromRgba(120, 220, 90), Color.FromRgba(110, 200, 90),
        Color.FromRgba(230, 250, 220));
}

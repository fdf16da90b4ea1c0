using Tumblers.Platform;

namespace Tumblers.Content;

/// <summary>
/// The look of one course: its sky, its two alternating floor tones, its trim, hazards and props; the pattern
/// on its floors, the hills on its horizon and the water far below it.
/// </summary>
public sealed record CoursePalette(
    Color SkyTop,
    Color SkyBottom,
    Color FloorA,
    Color FloorB,
    Color Trim,
    Color Hazard,
    Color Accent,
    Color Prop,
    Color Fog)
{
    public SurfacePattern Floor { get; init; } = SurfacePattern.Stripes;

    /// <summary>The near hills on the sky's horizon; the far range is this faded into the haze.</summary>
    public Color Hills { get; init; } = Color.FromRgba(120, 170, 150);

    /// <summary>The water far below, where fallers drop out of sight.</summary>
    public Color Water { get; init; } = Color.FromRgba(70, 170, 230);
}

/// <summary>The courses' palettes, one per theme.</summary>
public static class Palettes
{
    public static readonly CoursePalette Meadow = new(
        Color.FromRgba(92, 170, 255), Color.FromRgba(255, 222, 240), Color.FromRgba(120, 214, 96), Color.FromRgba(96, 190, 84),
        Color.FromRgba(255, 255, 255), Color.FromRgba(255, 92, 168), Color.FromRgba(255, 208, 40), Color.FromRgba(70, 160, 72),
        Color.FromRgba(220, 236, 255))
    {
        Floor = SurfacePattern.Stripes,
        Hills = Color.FromRgba(96, 178, 120),
        Water = Color.FromRgba(64, 168, 232),
    };

    public static readonly CoursePalette Sunset = new(
        Color.FromRgba(120, 90, 220), Color.FromRgba(255, 170, 110), Color.FromRgba(255, 176, 84), Color.FromRgba(250, 150, 70),
        Color.FromRgba(255, 240, 210), Color.FromRgba(150, 80, 255), Color.FromRgba(60, 210, 200), Color.FromRgba(255, 110, 130),
        Color.FromRgba(255, 200, 170))
    {
        Floor = SurfacePattern.Checkers,
        Hills = Color.FromRgba(150, 100, 170),
        Water = Color.FromRgba(110, 90, 200),
    };

    public static readonly CoursePalette Canyon = new(
        Color.FromRgba(60, 150, 230), Color.FromRgba(250, 230, 190), Color.FromRgba(230, 130, 80), Color.FromRgba(210, 110, 70),
        Color.FromRgba(255, 230, 170), Color.FromRgba(60, 170, 255), Color.FromRgba(255, 220, 60), Color.FromRgba(190, 90, 60),
        Color.FromRgba(250, 220, 190))
    {
        Floor = SurfacePattern.Noise,
        Hills = Color.FromRgba(200, 120, 90),
        Water = Color.FromRgba(40, 150, 190),
    };

    public static readonly CoursePalette Candy = new(
        Color.FromRgba(255, 140, 200), Color.FromRgba(200, 240, 255), Color.FromRgba(190, 150, 255), Color.FromRgba(160, 120, 250),
        Color.FromRgba(255, 255, 255), Color.FromRgba(255, 196, 40), Color.FromRgba(60, 220, 170), Color.FromRgba(255, 120, 180),
        Color.FromRgba(255, 220, 240))
    {
        Floor = SurfacePattern.Dots,
        Hills = Color.FromRgba(230, 150, 210),
        Water = Color.FromRgba(120, 200, 255),
    };

    public static readonly CoursePalette Orchard = new(
        Color.FromRgba(80, 200, 230), Color.FromRgba(240, 255, 210), Color.FromRgba(250, 220, 90), Color.FromRgba(240, 200, 70),
        Color.FromRgba(255, 255, 240), Color.FromRgba(255, 90, 80), Color.FromRgba(120, 220, 90), Color.FromRgba(110, 200, 90),
        Color.FromRgba(230, 250, 220))
    {
        Floor = SurfacePattern.Stripes,
        Hills = Color.FromRgba(120, 190, 110),
        Water = Color.FromRgba(60, 190, 210),
    };

    /// <summary>Warm honey and amber under a late-afternoon sky, for the honeycomb floors.</summary>
    public static readonly CoursePalette Honey = new(
        Color.FromRgba(70, 140, 230), Color.FromRgba(255, 226, 170), Color.FromRgba(255, 196, 60), Color.FromRgba(250, 170, 40),
        Color.FromRgba(255, 246, 220), Color.FromRgba(230, 80, 60), Color.FromRgba(120, 80, 40), Color.FromRgba(250, 200, 90),
        Color.FromRgba(255, 230, 190))
    {
        Floor = SurfacePattern.Dots,
        Hills = Color.FromRgba(200, 150, 90),
        Water = Color.FromRgba(60, 150, 210),
    };

    /// <summary>Icy blues and mint over a cold lagoon, for the crumbling rings.</summary>
    public static readonly CoursePalette Lagoon = new(
        Color.FromRgba(40, 120, 220), Color.FromRgba(210, 245, 255), Color.FromRgba(120, 220, 240), Color.FromRgba(90, 190, 230),
        Color.FromRgba(240, 255, 255), Color.FromRgba(255, 110, 150), Color.FromRgba(150, 255, 200), Color.FromRgba(70, 160, 220),
        Color.FromRgba(215, 240, 255))
    {
        Floor = SurfacePattern.Noise,
        Hills = Color.FromRgba(150, 190, 230),
        Water = Color.FromRgba(30, 120, 200),
    };

    /// <summary>A town square on a fair day: brick reds, cream and bunting colours.</summary>
    public static readonly CoursePalette Plaza = new(
        Color.FromRgba(90, 175, 250), Color.FromRgba(235, 245, 255), Color.FromRgba(250, 214, 160), Color.FromRgba(236, 150, 110),
        Color.FromRgba(255, 250, 235), Color.FromRgba(230, 60, 90), Color.FromRgba(60, 190, 255), Color.FromRgba(255, 200, 60),
        Color.FromRgba(230, 240, 255))
    {
        Floor = SurfacePattern.Checkers,
        Hills = Color.FromRgba(110, 170, 120),
        Water = Color.FromRgba(60, 160, 230),
    };

    /// <summary>A terrace at dusk: violet sky, teal floors, lamp-yellow lights.</summary>
    public static readonly CoursePalette Dusk = new(
        Color.FromRgba(60, 50, 150), Color.FromRgba(255, 160, 170), Color.FromRgba(80, 200, 190), Color.FromRgba(60, 170, 170),
        Color.FromRgba(245, 240, 255), Color.FromRgba(255, 90, 120), Color.FromRgba(255, 220, 90), Color.FromRgba(150, 110, 220),
        Color.FromRgba(240, 170, 190))
    {
        Floor = SurfacePattern.Stripes,
        Hills = Color.FromRgba(120, 80, 150),
        Water = Color.FromRgba(70, 70, 170),
    };

    /// <summary>A royal court: gold floors under a deep blue sky, purple trim and banners.</summary>
    public static readonly CoursePalette Royal = new(
        Color.FromRgba(50, 80, 200), Color.FromRgba(250, 225, 200), Color.FromRgba(255, 214, 90), Color.FromRgba(245, 190, 70),
        Color.FromRgba(170, 90, 230), Color.FromRgba(230, 50, 90), Color.FromRgba(90, 220, 255), Color.FromRgba(150, 80, 210),
        Color.FromRgba(245, 225, 215))
    {
        Floor = SurfacePattern.Checkers,
        Hills = Color.FromRgba(130, 110, 190),
        Water = Color.FromRgba(50, 90, 200),
    };

    /// <summary>An old keep on a green hill: stone floors, moss, and red pennants.</summary>
    public static readonly CoursePalette Fortress = new(
        Color.FromRgba(80, 160, 240), Color.FromRgba(225, 240, 230), Color.FromRgba(200, 200, 215), Color.FromRgba(175, 178, 196),
        Color.FromRgba(250, 240, 215), Color.FromRgba(230, 60, 60), Color.FromRgba(255, 200, 60), Color.FromRgba(110, 170, 90),
        Color.FromRgba(220, 235, 230))
    {
        Floor = SurfacePattern.Noise,
        Hills = Color.FromRgba(100, 160, 110),
        Water = Color.FromRgba(50, 140, 170),
    };

    /// <summary>A cup final on a fresh spring day: bright turf, white lines, a clear sky.</summary>
    public static readonly CoursePalette Pitch = new(
        Color.FromRgba(70, 160, 250), Color.FromRgba(230, 245, 255), Color.FromRgba(110, 200, 90), Color.FromRgba(90, 180, 76),
        Color.FromRgba(255, 255, 255), Color.FromRgba(255, 80, 80), Color.FromRgba(255, 210, 50), Color.FromRgba(80, 150, 230),
        Color.FromRgba(225, 240, 255))
    {
        Floor = SurfacePattern.Stripes,
        Hills = Color.FromRgba(90, 170, 110),
        Water = Color.FromRgba(50, 150, 220),
    };

    /// <summary>An evening match under the floodlights: a violet sky, deep green turf, warm lamps.</summary>
    public static readonly CoursePalette Floodlit = new(
        Color.FromRgba(80, 60, 170), Color.FromRgba(255, 180, 140), Color.FromRgba(80, 170, 90), Color.FromRgba(66, 150, 80),
        Color.FromRgba(255, 245, 225), Color.FromRgba(255, 120, 60), Color.FromRgba(255, 230, 120), Color.FromRgba(200, 90, 120),
        Color.FromRgba(250, 200, 180))
    {
        Floor = SurfacePattern.Stripes,
        Hills = Color.FromRgba(140, 90, 150),
        Water = Color.FromRgba(80, 80, 180),
    };
}

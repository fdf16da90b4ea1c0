/*
 * Turns a SkinLook into texels, either as one body or face texture or as cells packed into a
 * square atlas. Body and Face each fill a SkinCanvas with a base colour, paint shapes over it and
 * flip the rows last. A shape is a function giving a signed distance in texels, negative inside:
 * MathF.Max of two distances keeps their overlap, and subtracting a number grows the shape. Y runs
 * down from the head while painting. Later shapes cover earlier ones, so the order of the Paint
 * calls is part of the design.
 */
using System.Numerics;
using Tumblers.Content;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using static Tumblers.DevTools.Skins.SkinCanvas;

namespace Tumblers.DevTools.Skins;

/// <summary>
/// Paints skins from their looks: a body band (twice as wide as high, wrapping the body from the back seam
/// with the front in the middle) and a square face with the eyes on its middle row, 0.27 and 0.73 across.
/// Both are painted head up and stored upside down, as the figure's texture coordinates run from its feet
/// up. The same looks always give the same texels.
/// </summary>
public static class SkinAtlasPainter
{
    /// <summary>
    /// Dark outline colour for eyes, brows and mouth lines, and the stand-by accent for a face that
    /// names none.
    /// </summary>
    private static readonly Color Ink = Color.FromRgba(34, 30, 48);
    private static readonly Color Mouth = Color.FromRgba(150, 40, 60);
    private static readonly Color Blush = Color.FromRgba(255, 120, 150);

    public static Texture2D PaintBody(SkinLook look, int width, int height) => Body(look, width, height).ToTexture();

    public static Texture2D PaintFace(SkinLook look, int size) => Face(look, size).ToTexture();

    /// <summary>Paints each look into its region (normalised x, y, width, height) of a square atlas <paramref name="atlasSize"/> texels wide.</summary>
    public static Texture2D PaintAtlas(IReadOnlyList<(SkinLook Look, System.Drawing.RectangleF Region)> cells, int atlasSize, bool faces)
    {
        // Texels outside the cells' regions are not painted here, so they keep whatever a new
        // texture starts with.
        var atlas = new Texture2D(atlasSize, atlasSize);
        foreach (var (look, region) in cells)
        {
            // Position and size are rounded separately, so neighbouring cells are sure to meet
            // flush when their edges fall on whole texels. A region at 0.25 of a 1024 atlas starts
            // at texel 256.
            var left = (int)MathF.Round(region.X * atlasSize);
            var top = (int)MathF.Round(region.Y * atlasSize);
            var width = (int)MathF.Round(region.Width * atlasSize);
            var height = (int)MathF.Round(region.Height * atlasSize);
            // A face is square, so it takes the region's shorter side and sits at its top left; in
            // an oblong region the remaining strip stays unpainted.
            var canvas = faces ? Face(look, Math.Min(width, height)) : Body(look, width, height);
            canvas.CopyTo(atlas, left, top);
        }

        atlas.Apply();
        return atlas;
    }

    private static SkinCanvas Body(SkinLook look, int width, int height)
    {
        // The body's left and right edges meet at the back seam, hence wrapX. Shapes placed by a
        // centre measure through c.Offset instead of a plain subtraction for the same reason.
        var canvas = new SkinCanvas(width, height, wrapX: true);
        canvas.Fill(look.Body);
        foreach (var layer in look.Layers)
        {
            PaintLayer(canvas, layer);
        }

        // Has to follow the last layer: From and To are measured from the head down, and a layer
        // painted after the flip would land upside down.
        canvas.FlipRows();
        return canvas;
    }

    /// <summary>
    /// Paints one layer over what the canvas already holds. From and To are shares of the height,
    /// but the patterns use them differently: Emblem and Hem start from From and ignore To, and
    /// Panels ignores both.
    /// </summary>
    private static void PaintLayer(SkinCanvas c, BodyLayer layer)
    {
        float w = c.Width, h = c.Height;
        var top = layer.From * h;
        var bottom = layer.To * h;
        // Negative between top and bottom. With a band from 20 to 60, row 30 gives max(-10, -30) =
        // -10, inside, and row 70 gives max(-50, 10) = 10, outside.
        float Within(Vector2 p) => MathF.Max(top - p.Y, p.Y - bottom);
        switch (layer.Pattern)
        {
            case BodyPattern.Belly:
                var belly = new Vector2(0.5f * w, (top + bottom) * 0.5f);
                c.Paint(p => Ellipse(c.Offset(p, belly), new Vector2(layer.Size * 0.5f * w, (bottom - top) * 0.5f)), layer.Color);
                break;
            case BodyPattern.Band:
                c.Paint(Within, layer.Color);
                break;
            case BodyPattern.Stripes:
                // Count stripes share the band's height. Size is the coloured share of each
                // period, starting at the band's top edge, so the band ends on a gap when Size is
                // below 1.
                var period = (bottom - top) / layer.Count;
                c.Paint(p => MathF.Max(Within(p), StripeDistance(p.Y - top, period, layer.Size)), layer.Color);
                break;
            case BodyPattern.Ribs:
                // The shift by half a rib's width centres a rib on the back seam, so its two
                // halves meet there. At width 200, Count 10 and Size 0.4 the period is 20, a rib
                // is 8 wide and the shift is 4: x = 2 and x = 198 both give -2, inside.
                c.Paint(p => MathF.Max(Within(p), StripeDistance(p.X + (0.5f * w / layer.Count * layer.Size), w / layer.Count, layer.Size)), layer.Color);
                break;
            case BodyPattern.Zigzag:
                c.Paint(p => MathF.Max(Within(p), ZigzagDistance(p, w, h, layer)), layer.Color);
                break;
            case BodyPattern.Dots:
                PaintDots(c, layer, top, bottom);
                break;
            case BodyPattern.Scales:
                PaintScales(c, layer, top, bottom);
                break;
            case BodyPattern.Stars:
                for (var i = 0; i < layer.Count; i++)
                {
                    // Stepping by golden-ratio fractions scatters the stars evenly without a
                    // random source, which keeps the result repeatable. Star 0 sits at 0.13 of the
                    // width and 0.316 of the band's height, star 1 at about 0.75 and 0.62. Centres
                    // stay within the middle 80% of the band, though the points may reach past it.
                    var centre = new Vector2(Fraction((i * 0.618034f) + 0.13f) * w, top + ((bottom - top) * (0.1f + (0.8f * Fraction((i * 0.381966f) + 0.27f)))));
                    // Radii cycle through 0.07, 0.10 and 0.13 of the height.
                    var radius = h * (0.07f + (0.03f * (i % 3)));
                    c.Paint(p => Star(c.Offset(p, centre), radius), layer.Color);
                }

                break;
            case BodyPattern.Buttons:
                for (var i = 0; i < layer.Count; i++)
                {
                    // The front is at half the width. Each button sits in the middle of its slot:
                    // three buttons land at 1/6, 1/2 and 5/6 of the band.
                    var centre = new Vector2(0.5f * w, top + ((bottom - top) * (i + 0.5f) / layer.Count));
                    c.Paint(p => Circle(c.Offset(p, centre), layer.Size * h), layer.Color);
                }

                break;
            case BodyPattern.Emblem:
                // The disc's radius is 1.6 Size and its centre 1.5 Size below From, so it rises a
                // tenth of Size above that line. The disc goes first; the smaller star on top
                // leaves a white rim.
                var badge = new Vector2(0.5f * w, top + (layer.Size * h * 1.5f));
                c.Paint(p => Circle(c.Offset(p, badge), layer.Size * h * 1.6f), Color.White);
                c.Paint(p => Star(c.Offset(p, badge), layer.Size * h * 1.4f), layer.Color);
                break;
            case BodyPattern.Hem:
                // Colours everything below a wavy line, down to the canvas's last row. Count is
                // the number of waves around the body, and a whole number makes the line meet
                // itself at the back seam.
                c.Paint(p => top + (0.04f * h * MathF.Sin(p.X / w * layer.Count * MathF.Tau)) - p.Y, layer.Color);
                break;
            case BodyPattern.Panels:
                // At least two texels, so that seams survive on small canvases.
                var seamWidth = MathF.Max(2f, h * 0.025f);
                // The duty is the seam's width divided by the panel's, which makes the coloured
                // part exactly seamWidth wide at the start of each panel.
                c.Paint(p => StripeDistance(p.X, w / layer.Count, seamWidth / (w / layer.Count)), layer.Color);
                foreach (var row in (ReadOnlySpan<float>)[0.33f, 0.66f])
                {
                    c.Paint(p => MathF.Abs(p.Y - (row * h)) - (seamWidth * 0.5f), layer.Color);
                }

                for (var i = 0; i < layer.Count; i++)
                {
                    foreach (var row in (ReadOnlySpan<float>)[0.2f, 0.5f, 0.82f])
                    {
                        // One rivet near the left seam of each panel, in each of the three rows
                        // that the two horizontal seams mark off.
                        var rivet = new Vector2(((i + 0.2f) * w / layer.Count), row * h);
                        c.Paint(p => Circle(c.Offset(p, rivet), seamWidth * 0.9f), layer.Color);
                    }
                }

                break;
        }
    }

    private static void PaintDots(SkinCanvas c, BodyLayer layer, float top, float bottom)
    {
        var spacing = c.Width / (float)layer.Count;
        // Picks the row count whose spacing comes nearest to 0.8 of the column spacing, then
        // stretches the rows to fill the band. At width 200, Count 10 and a band of 50, 50 / 16
        // rounds to 3 rows, each 16.7 high. The minimum of 1 keeps a thin band from dividing by
        // zero.
        var rows = Math.Max(1, (int)MathF.Round((bottom - top) / (spacing * 0.8f)));
        var rowHeight = (bottom - top) / rows;
        var index = 0;
        for (var row = 0; row < rows; row++)
        {
            for (var i = 0; i < layer.Count; i++)
            {
                // Odd rows move half a spacing sideways for a staggered grid; the quarter offsets
                // keep centres off the seam at x = 0.
                var centre = new Vector2((i + (row % 2 == 0 ? 0.25f : 0.75f)) * spacing, top + ((row + 0.5f) * rowHeight));
                // The index runs on from row to row, so the colour cycle doesn't restart at the
                // left edge. An empty or null Colors falls back to the layer's one colour.
                var color = layer.Colors is { Length: > 0 } colors ? colors[index % colors.Length] : layer.Color;
                var radius = layer.Size * c.Height;
                c.Paint(p => Circle(c.Offset(p, centre), radius), color);
                index++;
            }
        }
    }

    private static void PaintScales(SkinCanvas c, BodyLayer layer, float top, float bottom)
    {
        var spacing = c.Width / (float)layer.Count;
        // Half the spacing, so neighbouring scales in a row just touch.
        var radius = spacing * 0.5f;
        var thickness = MathF.Max(1.5f, radius * 0.22f);
        // Rows are 0.9 of a radius apart, and rounding up covers the whole band. With radius 10
        // and a band of 50 that is 6 rows, the last centred 45 down; its arc would reach past 50,
        // which is why the distance below is also clipped to the band.
        var rows = Math.Max(1, (int)MathF.Ceiling((bottom - top) / (radius * 0.9f)));
        for (var row = 0; row < rows; row++)
        {
            for (var i = 0; i < layer.Count; i++)
            {
                var centre = new Vector2((i + (row % 2 == 0 ? 0f : 0.5f)) * spacing, top + (row * radius * 0.9f));
                c.Paint(p =>
                {
                    var d = c.Offset(p, centre);
                    // The lower half of a ring: a scale's edge.
                    return MathF.Max(MathF.Max(MathF.Abs(Circle(d, radius)) - (thickness * 0.5f), -d.Y), Math.Max(top - p.Y, p.Y - bottom));
                }, layer.Color);
            }
        }
    }

    private static float ZigzagDistance(Vector2 p, float w, float h, BodyLayer layer)
    {
        var period = w / layer.Count;
        // A share of the whole canvas height, not of the band, so moving From or To crops the
        // zigzag without reshaping it. The jag below swings between 0 and 0.24 of a period, four
        // times over the height.
        var v = p.Y / h;
        // Each stripe narrows to a point at the top and the bottom and jags sideways on the way.
        var jag = period * 0.12f * MathF.Abs(Fraction(v * 4f) - 0.5f) * 4f;
        // Half the stripe's width: full at mid-height, down to 30% at head and feet. With period
        // 20 and Size 0.5 that is 5 in the middle and 1.5 at the ends.
        var half = period * layer.Size * 0.5f * (1f - (0.7f * MathF.Abs((2f * v) - 1f)));
        var x = p.X + jag;
        // Stripes are centred on multiples of the period, so the one at x = 0 and the one at x = w
        // are the same stripe across the seam.
        var nearest = MathF.Round(x / period) * period;
        return MathF.Abs(x - nearest) - half;
    }

    /// <summary>Negative on the coloured <paramref name="duty"/> share of each <paramref name="period"/>, from the period's start.</summary>
    private static float StripeDistance(float along, float period, float duty)
    {
        // Floor, not a remainder, keeps t within the period for negative input too. With period 10
        // and duty 0.4, half is 2: along = 1 gives -1, coloured, and along = 7 gives 3, bare.
        var t = along - (MathF.Floor(along / period) * period);
        var half = period * duty * 0.5f;
        return MathF.Abs(t - half) - half;
    }

    /// <summary>
    /// Stays in the range from 0 up to 1 for negative x as well: -0.25 gives 0.75.
    /// </summary>
    private static float Fraction(float x) => x - MathF.Floor(x);

    /// <summary>
    /// Paints from the back forward: plate, mask, eye rings, beard and cheeks, then eyes, brows,
    /// muzzle, moustache, mouth and stitches. Measures are shares of the size, so a face keeps its
    /// proportions at different resolutions.
    /// </summary>
    private static SkinCanvas Face(SkinLook look, int size)
    {
        var face = look.Face;
        var c = new SkinCanvas(size, size, wrapX: false);
        float s = size;
        c.Fill(face.Plate);
        var accent = face.Accent ?? Ink;
        var leftEye = new Vector2(0.27f * s, 0.5f * s);
        var rightEye = new Vector2(0.73f * s, 0.5f * s);
        var mouth = new Vector2(0.5f * s, 0.78f * s);
        var line = 0.035f * s;

        if (face.Extras.HasFlag(FaceExtras.Mask))
        {
            // Half sizes: the mask spans the full width, from 0.33 to 0.67 of the height.
            c.Paint(p => Box(p - new Vector2(0.5f * s, 0.5f * s), new Vector2(0.5f * s, 0.17f * s)), accent);
        }

        if (face.Extras.HasFlag(FaceExtras.EyeRings))
        {
            foreach (var eye in (ReadOnlySpan<Vector2>)[leftEye, rightEye])
            {
                // Sits slightly below the eye. The eyes are painted later, so what shows is the
                // part the eye style leaves uncovered.
                var centre = eye + new Vector2(0f, 0.02f * s);
                c.Paint(p => Ellipse(p - centre, new Vector2(0.21f * s, 0.25f * s)), accent);
            }
        }

        if (face.Extras.HasFlag(FaceExtras.Beard))
        {
            // The second term cuts the ellipse flat at 0.68 of the height; without it the beard
            // would climb to 0.54, into the eyes.
            c.Paint(p => MathF.Max(Ellipse(p - new Vector2(0.5f * s, 0.84f * s), new Vector2(0.46f * s, 0.3f * s)), (0.68f * s) - p.Y), accent);
        }

        if (face.Extras.HasFlag(FaceExtras.Cheeks))
        {
            foreach (var side in (ReadOnlySpan<float>)[0.12f, 0.88f])
            {
                c.Paint(p => Ellipse(p - new Vector2(side * s, 0.72f * s), new Vector2(0.09f * s, 0.055f * s)), Blush);
            }
        }

        PaintEyes(c, face, leftEye, rightEye, accent);

        if (face.Extras.HasFlag(FaceExtras.AngryBrows))
        {
            // The inner end is lower than the outer one, which makes the frown. Painted after the
            // eyes because a round eye's white reaches up to 0.2 and would cover it.
            c.Paint(p => Segment(p, new Vector2(0.12f * s, 0.26f * s), new Vector2(0.4f * s, 0.33f * s), line * 1.2f), Ink);
            c.Paint(p => Segment(p, new Vector2(0.88f * s, 0.26f * s), new Vector2(0.6f * s, 0.33f * s), line * 1.2f), Ink);
        }

        if (face.Extras.HasFlag(FaceExtras.Muzzle))
        {
            c.Paint(p => Ellipse(p - new Vector2(0.5f * s, 0.67f * s), new Vector2(0.07f * s, 0.055f * s)), accent);
        }

        if (face.Extras.HasFlag(FaceExtras.Moustache))
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The halves reach 0.01 past the middle from either side, so they join under the
                // nose.
                c.Paint(p => Ellipse(p - new Vector2((0.5f + (side * 0.09f)) * s, 0.7f * s), new Vector2(0.1f * s, 0.045f * s)), accent);
            }
        }

        // After the beard and the moustache, so neither hides the mouth.
        PaintMouth(c, face.Mouth, mouth, line);

        if (face.Extras.HasFlag(FaceExtras.Stitches))
        {
            c.Paint(p => Segment(p, new Vector2(0.6f * s, 0.14f * s), new Vector2(0.85f * s, 0.2f * s), line * 0.6f), accent);
            for (var i = 0; i < 3; i++)
            {
                // i / 2f gives 0, 0.5 and 1, placing the three cross stitches along the scar.
                // Integer division would put two of them on the same spot.
                var at = Vector2.Lerp(new Vector2(0.64f * s, 0.15f * s), new Vector2(0.81f * s, 0.19f * s), i / 2f);
                c.Paint(p => Segment(p, at + new Vector2(-0.01f * s, -0.04f * s), at + new Vector2(0.01f * s, 0.04f * s), line * 0.5f), accent);
            }
        }

        c.FlipRows();
        return c;
    }

    private static void PaintEyes(SkinCanvas c, FaceLook face, Vector2 left, Vector2 right, Color accent)
    {
        float s = c.Width;
        var line = 0.04f * s;
        switch (face.Eyes)
        {
            case FaceEyes.Round:
                // Whites over the whole eye lens, a pupil looking a little up and a shine: big enough to read
                // from across a start line.
                foreach (var eye in (ReadOnlySpan<Vector2>)[left, right])
                {
                    // The two whites overlap by 0.02 in the middle of the face. The right one is
                    // painted over the left one's finished eye, but the left pupil ends at 0.39
                    // and the right white starts at 0.49, so nothing is lost. Widening either
                    // needs this gap checked.
                    c.Paint(p => Ellipse(p - eye, new Vector2(0.24f * s, 0.3f * s)), Color.White);
                    var pupil = eye - new Vector2(0f, 0.04f * s);
                    c.Paint(p => Ellipse(p - pupil, new Vector2(0.12f * s, 0.17f * s)), Ink);
                    var shine = pupil + new Vector2(0.04f * s, -0.06f * s);
                    c.Paint(p => Circle(p - shine, 0.035f * s), Color.White);
                }

                break;
            case FaceEyes.Dots:
                foreach (var eye in (ReadOnlySpan<Vector2>)[left, right])
                {
                    c.Paint(p => Ellipse(p - eye, new Vector2(0.08f * s, 0.11f * s)), Ink);
                    var shine = eye + new Vector2(0.015f * s, -0.03f * s);
                    c.Paint(p => Circle(p - shine, 0.015f * s), Color.White);
                }

                break;
            case FaceEyes.Happy:
                foreach (var eye in (ReadOnlySpan<Vector2>)[left, right])
                {
                    c.Paint(p => UpperArc(p - eye, 0.12f * s, line), Ink);
                }

                break;
            case FaceEyes.Sleepy:
                foreach (var eye in (ReadOnlySpan<Vector2>)[left, right])
                {
                    c.Paint(p => LowerArc(p - eye, 0.12f * s, line), Ink);
                }

                break;
            case FaceEyes.Wink:
                c.Paint(p => Ellipse(p - left, new Vector2(0.17f * s, 0.21f * s)), Color.White);
                c.Paint(p => Ellipse(p - left - new Vector2(0f, 0.02f * s), new Vector2(0.085f * s, 0.11f * s)), Ink);
                c.Paint(p => UpperArc(p - right, 0.12f * s, line), Ink);
                foreach (var lash in (ReadOnlySpan<float>)[-0.6f, 0f, 0.6f])
                {
                    // Lashes start above the pupil and lean outwards by their own sign; the middle
                    // one stands upright.
                    var from = left + new Vector2(lash * 0.1f * s, -0.13f * s);
                    c.Paint(p => Segment(p, from, from + new Vector2(lash * 0.05f * s, -0.05f * s), line * 0.5f), Ink);
                }

                break;
            case FaceEyes.Visor:
                // Subtracting 0.03 grows the box on its sides, to about 0.47 by 0.18 in half
                // sizes.
                c.Paint(p => Box(p - new Vector2(0.5f * s, 0.5f * s), new Vector2(0.44f * s, 0.15f * s)) - (0.03f * s), Ink);
                foreach (var eye in (ReadOnlySpan<Vector2>)[left, right])
                {
                    // The slits need a face accent to stand out, as the fallback accent is the
                    // visor's own Ink.
                    c.Paint(p => Box(p - eye, new Vector2(0.12f * s, 0.045f * s)), accent);
                }

                break;
            case FaceEyes.Shades:
                foreach (var eye in (ReadOnlySpan<Vector2>)[left, right])
                {
                    c.Paint(p => Box(p - eye, new Vector2(0.18f * s, 0.13f * s)) - (0.02f * s), Ink);
                }

                c.Paint(p => Segment(p, left, right, line), Ink);
                break;
            case FaceEyes.Patch:
                c.Paint(p => Ellipse(p - left, new Vector2(0.17f * s, 0.21f * s)), Color.White);
                c.Paint(p => Ellipse(p - left - new Vector2(0f, 0.02f * s), new Vector2(0.085f * s, 0.11f * s)), Ink);
                // The strap follows the open left eye, so it crosses over the top of it, and runs
                // on behind the patch.
                c.Paint(p => Segment(p, new Vector2(0.05f * s, 0.22f * s), new Vector2(0.98f * s, 0.56f * s), line * 0.6f), Ink);
                c.Paint(p => Ellipse(p - right, new Vector2(0.19f * s, 0.2f * s)), Ink);
                break;
        }
    }

    /// <summary>
    /// Adding an offset after p - mouth moves a shape up, and subtracting one moves it down,
    /// because it is the sample point that shifts.
    /// </summary>
    private static void PaintMouth(SkinCanvas c, FaceMouth kind, Vector2 mouth, float line)
    {
        float s = c.Width;
        switch (kind)
        {
            case FaceMouth.Smile:
                // The ring's centre is 0.06 above the mouth point, so with radius 0.13 the smile's
                // lowest point falls 0.07 below it.
                c.Paint(p => LowerArc(p - mouth + new Vector2(0f, 0.06f * s), 0.13f * s, line), Ink);
                break;
            case FaceMouth.Grin:
            case FaceMouth.Tongue:
            case FaceMouth.Fangs:
                // A disc cut flat at its own centre line, leaving the lower half as an open mouth
                // that the three kinds share.
                c.Paint(p => MathF.Max(Circle(p - mouth + new Vector2(0f, 0.03f * s), 0.14f * s), mouth.Y - 0.03f * s - p.Y), Mouth);
                if (kind == FaceMouth.Tongue)
                {
                    // Clipped by the mouth's disc so that it can't spill onto the chin. Its top is
                    // 0.04 below the mouth point, clear of the teeth, which end at 0.03.
                    c.Paint(p => MathF.Max(Circle(p - mouth - new Vector2(0.03f * s, 0.1f * s), 0.06f * s), Circle(p - mouth + new Vector2(0f, 0.03f * s), 0.14f * s)), Color.FromRgba(255, 120, 140));
                }

                if (kind == FaceMouth.Fangs)
                {
                    foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    {
                        var fang = mouth + new Vector2(side * 0.07f * s, 0f);
                        // The dot product tapers the box downwards. Y keeps its sign, so the upper
                        // part stays square: the half width is 0.025 at the top and about 0.008 at
                        // the tip, 0.05 below the mouth point.
                        c.Paint(p => MathF.Max(Box(p - fang - new Vector2(0f, 0.01f * s), new Vector2(0.025f * s, 0.04f * s)), Vector2.Dot(Vector2.Abs(p - fang) with { Y = p.Y - fang.Y }, new Vector2(0.9f, 0.45f)) - (0.03f * s)), Color.White);
                    }
                }
                else
                {
                    // Teeth for Grin and Tongue. The clipping disc is 0.005 smaller than the
                    // mouth's, which leaves a thin dark rim at the corners.
                    c.Paint(p => MathF.Max(Box(p - mouth - new Vector2(0f, 0.005f * s), new Vector2(0.11f * s, 0.025f * s)), Circle(p - mouth + new Vector2(0f, 0.03f * s), 0.135f * s)), Color.White);
                }

                break;
            case FaceMouth.Open:
                c.Paint(p => Ellipse(p - mouth - new Vector2(0f, 0.02f * s), new Vector2(0.07f * s, 0.09f * s)), Mouth);
                break;
            case FaceMouth.Flat:
                c.Paint(p => Segment(p, mouth + new Vector2(-0.1f * s, 0.02f * s), mouth + new Vector2(0.1f * s, 0f), line), Ink);
                break;
            case FaceMouth.Beak:
                var orange = Color.FromRgba(255, 160, 30);
                c.Paint(p => MathF.Max(Ellipse(p - mouth + new Vector2(0f, 0.06f * s), new Vector2(0.11f * s, 0.07f * s)), 0f), orange);
                // Drawn at the height of the beak's centre, so it parts the upper half from the
                // lower; it stops 0.02 short of either side.
                c.Paint(p => Segment(p, mouth + new Vector2(-0.09f * s, -0.06f * s), mouth + new Vector2(0.09f * s, -0.06f * s), line * 0.4f), Color.FromRgba(200, 110, 20));
                break;
        }
    }

    // A ring's top half: closed happy eyes.
    private static float UpperArc(Vector2 d, float radius, float thickness) =>
        MathF.Max(MathF.Abs(Circle(d, radius)) - (thickness * 0.5f), d.Y);

    // A ring's bottom half: a smile, sleepy lids.
    private static float LowerArc(Vector2 d, float radius, float thickness) =>
        MathF.Max(MathF.Abs(Circle(d, radius)) - (thickness * 0.5f), -d.Y);
}

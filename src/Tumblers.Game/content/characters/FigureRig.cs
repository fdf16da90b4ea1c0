using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;

namespace Tumblers.Content;

/// <summary>The rigid parts of the figure; a clip moves each part about its own pivot.</summary>
public enum FigurePart
{
    /// <summary>The whole figure about the point between its feet: bob, lean, squash and stretch.</summary>
    Root = 0,

    /// <summary>The bean; the eyes ride on it.</summary>
    Body = 1,
    EyeL = 2,
    EyeR = 3,
    HandL = 4,
    HandR = 5,
    FootL = 6,
    FootR = 7,

    /// <summary>The face plate on the front of the bean; it rides on the bean like the eyes.</summary>
    FacePlate = 8,
}

/// <summary>A part worn over the figure: its mesh, placed in the figure's model space, in its own colour.</summary>
public readonly record struct WornPart(Mesh Mesh, Matrix4x4 Placement, Color Color);

/// <summary>
/// The character figure as one mesh without a skeleton: a rounded bean with a face plate and two big eyes, two
/// stubby hands and two feet, each part a rigid piece that clips move, turn and squash about its pivot. The
/// whole figure is one mesh so that a baked clip is one texture column per vertex and a crowd draws in one call.
/// </summary>
/// <remarks>
/// Model space: the origin is the bean's centre, <see cref="CharacterBuilder.CentreAboveFeet"/> above the feet;
/// the figure faces −Z.
///
/// UV layout (what a skin atlas paints):
/// <list type="bullet">
/// <item>Vertex colour alpha names the region: 1 = body region, 0 = face region, 0.5 = a worn part in its own
/// colour (RGB, no region; see <see cref="Wearing"/>). RGB is a shade the skin is multiplied by (limbs 0.8).</item>
/// <item>Body region, a 2:1 band (twice as wide as high) wrapped round the bean: u runs once round the bean,
/// 0 at the back (+Z), 0.25 on the figure's left (−X), 0.5 at the front (−Z, under the eyes), 0.75 on its right,
/// 1 back at the seam; v runs from 0 at the bottom of the bean to 1 at its top. Hands and feet sample the band's
/// bottom strip (v from 0 to 0.08), u by their angle round the bean, so the strip's colour dresses the limbs.</item>
/// <item>Face region, a square: the face plate and the eyes project straight onto it from the front; (0.5, 0.5)
/// is midway between the eyes, one UV unit is 0.7 m, so the eyes sit at u ≈ 0.27 and 0.73, v ≈ 0.5, and the
/// mouth at v ≈ 0.22. The plate, an oval on the bean, shows nearly the whole square but its corners.</item>
/// </list>
/// The shader maps the body region through "_BodyAtlas_ST" and the face region through "_FaceAtlas_ST" (each
/// width, height, x, y of the region inside its atlas texture).
/// </remarks>
public sealed class FigureRig
{
    public const float BodyRadius = CharacterBuilder.CapsuleRadius;

    /// <summary>How many parts the figure has, the root included.</summary>
    public const int PartCount = 9;

    /// <summary>The bottom of the limbs' strip in the body band.</summary>
    public const float LimbStripV = 0.08f;

    public static readonly Vector3 EyeCentre = new(0f, 0.36f, -0.31f);

    private const float EyeSpacing = 0.16f;
    private const float FaceUnit = 0.7f;
    private const float BeanCentreY = 0.06f;

    /// <summary>How far the face plate stands off the bean's smooth surface, metres.</summary>
    private const float FacePlateLift = 0.014f;

    // The plate is an oval round the middle of the face: this wide round the bean (radians either side of
    // the front) and this high (metres either side of its centre).
    private const float FacePlateHalfAngle = 1f;
    private const float FacePlateCentreY = 0.335f;
    private const float FacePlateHalfHeight = 0.305f;
    private const int FacePlateRings = 3;
    private const int FacePlateSegments = 12;

    private static readonly Lazy<FigureRig> Shared = new(Build);

    private readonly Range[] _ranges;
    private readonly Vector3[] _pivots;

    private FigureRig(Mesh mesh, Range[] ranges, Vector3[] pivots, int[] bodyFrame)
    {
        Mesh = mesh;
        _ranges = ranges;
        _pivots = pivots;
        BodyFrame = bodyFrame;
    }

    /// <summary>The one rig every figure shares (read-only once built).</summary>
    public static FigureRig Figure => Shared.Value;

    /// <summary>The figure at rest, parts in <see cref="FigurePart"/> order: its vertex order is the baked column order.</summary>
    public Mesh Mesh { get; }

    public int VertexCount => Mesh.VertexCount;

    /// <summary>
    /// Four bean vertices (its top, bottom, right side and front), not in one plane: where a clip puts them
    /// gives the bean's whole pose, which is how the shader carries costume parts that have no baked frames.
    /// </summary>
    public IReadOnlyList<int> BodyFrame { get; }

    /// <summary>
    /// The figure with parts worn over it (a costume's hats, horns, tails), in model space: the figure's own
    /// vertices first, unchanged, so the baked frames still fit; then the parts', which ride on the bean in
    /// their own colours (vertex colour alpha 0.5, no skin region).
    /// </summary>
    public Mesh Wearing(string name, IReadOnlyList<WornPart> parts)
    {
        var builder = new PartMeshes();
        builder.AddAsIs(Mesh);
        foreach (var part in parts)
        {
            builder.Add(part.Mesh, part.Placement, new Color(part.Color.R, part.Color.G, part.Color.B, OwnColourRegion), _ => Vector2.Zero);
        }

        return builder.Build(name);
    }

    /// <summary>The vertex colour alpha of vertices that wear their own colour instead of a skin region.</summary>
    public const float OwnColourRegion = 0.5f;

    /// <summary>The vertices a part owns (the root owns none of its own).</summary>
    public Range VerticesOf(FigurePart part) => _ranges[(int)part];

    /// <summary>The point in model space a part turns and scales about.</summary>
    public Vector3 PivotOf(FigurePart part) => _pivots[(int)part];

    /// <summary>Where a hand rests, side −1 for left and +1 for right.</summary>
    public static Vector3 HandRest(float side) => new(side * 0.5f, -0.12f, 0f);

    /// <summary>Where a foot rests, side −1 for left and +1 for right.</summary>
    public static Vector3 FootRest(float side) => new(side * 0.17f, -0.74f, -0.06f);

    private static FigureRig Build()
    {
        var ranges = new Range[PartCount];
        var pivots = new Vector3[PartCount];
        var parts = new PartMeshes();

        pivots[(int)FigurePart.Root] = new Vector3(0f, -CharacterBuilder.CentreAboveFeet, 0f);
        ranges[(int)FigurePart.Root] = 0..0;

        // The bean stops a little above the capsule's bottom so the feet show beneath it.
        var bean = Primitives.Capsule(BodyRadius, CharacterBuilder.CapsuleHeight - 0.12f, segments: 10, rings: 3);
        var beanHeight = CharacterBuilder.CapsuleHeight - 0.12f;
        var beanRange = ranges[(int)FigurePart.Body] = parts.Add(bean, Matrix4x4.CreateTranslation(0f, BeanCentreY, 0f), new Color(1f, 1f, 1f, 1f),
            p => new Vector2(AroundU(p), Math.Clamp((p.Y - BeanCentreY + (beanHeight * 0.5f)) / beanHeight, 0f, 1f)));
        pivots[(int)FigurePart.Body] = Vector3.Zero;

        // The eyes: small lenses standing out of the face plate, wearing the painted eyes over them, so a blink
        // squashes what the face paints there.
        // Each lens's poles point out of the face, so its outline is its ring of eight sides, rounder from the front.
        var lens = Primitives.Sphere(0.16f, segments: 8, rings: 2);
        var poleForward = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        foreach (var part in (ReadOnlySpan<FigurePart>)[FigurePart.EyeL, FigurePart.EyeR])
        {
            var side = part == FigurePart.EyeL ? -1f : 1f;
            var (surface, normal) = BeanSurface(MathF.Asin(side * EyeSpacing / BodyRadius), EyeCentre.Y);
            var eye = surface + (normal * (FacePlateLift - 0.012f));
            var facing = Matrix4x4.CreateRotationY(MathF.Atan2(-normal.X, -normal.Z));
            ranges[(int)part] = parts.Add(lens, poleForward * Matrix4x4.CreateScale(1f, 1.25f, 0.4f) * facing * Matrix4x4.CreateTranslation(eye), new Color(1f, 1f, 1f, 0f), FaceUv);
            pivots[(int)part] = eye;
        }

        var hand = Primitives.Sphere(0.11f, segments: 5, rings: 2);
        var foot = Primitives.Sphere(0.12f, segments: 5, rings: 2);
        var limb = new Color(0.8f, 0.8f, 0.8f, 1f);
        foreach (var part in (ReadOnlySpan<FigurePart>)[FigurePart.HandL, FigurePart.HandR, FigurePart.FootL, FigurePart.FootR])
        {
            var side = part is FigurePart.HandL or FigurePart.FootL ? -1f : 1f;
            var isHand = part is FigurePart.HandL or FigurePart.HandR;
            var rest = isHand ? HandRest(side) : FootRest(side);
            var matrix = isHand ? Matrix4x4.CreateTranslation(rest) : Matrix4x4.CreateScale(1f, 0.6f, 1.45f) * Matrix4x4.CreateTranslation(rest);
            ranges[(int)part] = parts.Add(isHand ? hand : foot, matrix, limb, p => new Vector2(AroundU(p), LimbStripV * 0.5f));
            pivots[(int)part] = rest;
        }

        // The face plate: a patch raised off the front of the bean that wears the whole painted face (plate
        // colour, eyes, mouth, cheeks, brows, beards, masks), so every painted feature shows.
        ranges[(int)FigurePart.FacePlate] = parts.Add(FacePlate(), Matrix4x4.Identity, new Color(1f, 1f, 1f, 0f), FaceUv);
        pivots[(int)FigurePart.FacePlate] = Vector3.Zero;

        var mesh = parts.Build("CharacterFigure");
        return new FigureRig(mesh, ranges, pivots, FrameOf(mesh, beanRange));

        static Vector2 FaceUv(Vector3 p) => new(0.5f + (p.X / FaceUnit), 0.5f + ((p.Y - EyeCentre.Y) / FaceUnit));
    }

    private static int[] FrameOf(Mesh mesh, Range bean)
    {
        var (offset, length) = bean.GetOffsetAndLength(mesh.VertexCount);
        var positions = mesh.Positions;
        int top = offset, bottom = offset, side = offset, front = offset;
        for (var v = offset; v < offset + length; v++)
        {
            top = positions[v].Y > positions[top].Y ? v : top;
            bottom = positions[v].Y < positions[bottom].Y ? v : bottom;
            side = positions[v].X > positions[side].X ? v : side;
            front = positions[v].Z < positions[front].Z ? v : front;
        }

        return [top, bottom, side, front];
    }

    // A disc of rings round the plate's centre, laid on the bean's smooth surface: the bean's own facets lie
    // inside that surface, so the plate stands clear of them everywhere.
    private static Mesh FacePlate()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        Add(0f, 0f);
        for (var ring = 1; ring <= FacePlateRings; ring++)
        {
            var reach = ring / (float)FacePlateRings;
            for (var s = 0; s < FacePlateSegments; s++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * s / FacePlateSegments);
                Add(reach * cos, reach * sin);
            }
        }

        for (var s = 0; s < FacePlateSegments; s++)
        {
            var next = (s + 1) % FacePlateSegments;
            indices.AddRange([0, 1 + next, 1 + s]);
        }

        for (var ring = 1; ring < FacePlateRings; ring++)
        {
            var inner = 1 + ((ring - 1) * FacePlateSegments);
            var outer = inner + FacePlateSegments;
            for (var s = 0; s < FacePlateSegments; s++)
            {
                var next = (s + 1) % FacePlateSegments;
                indices.AddRange([inner + s, inner + next, outer + next]);
                indices.AddRange([inner + s, outer + next, outer + s]);
            }
        }

        var mesh = new Mesh("FacePlate");
        mesh.SetData([.. positions], [.. normals], new Vector2[positions.Count], [.. indices]);
        return mesh;

        void Add(float across, float up)
        {
            var (surface, normal) = BeanSurface(across * FacePlateHalfAngle, FacePlateCentreY + (up * FacePlateHalfHeight));
            positions.Add(surface + (normal * FacePlateLift));
            normals.Add(normal);
        }
    }

    // The point of the bean's smooth surface at an angle round from the front (towards +X) and a height, with its normal.
    private static (Vector3 Point, Vector3 Normal) BeanSurface(float angle, float y)
    {
        var beanHeight = CharacterBuilder.CapsuleHeight - 0.12f;
        var capCentre = BeanCentreY + (beanHeight * 0.5f) - BodyRadius;
        var (sin, cos) = MathF.SinCos(angle);
        var around = new Vector3(sin, 0f, -cos);
        if (y <= capCentre)
        {
            return ((around * BodyRadius) with { Y = y }, around);
        }

        var above = MathF.Min(y - capCentre, BodyRadius);
        var radius = MathF.Sqrt((BodyRadius * BodyRadius) - (above * above));
        var point = (around * radius) with { Y = y };
        return (point, Vector3.Normalize(point - new Vector3(0f, capCentre, 0f)));
    }

    // 0 at the back (+Z), a quarter on the figure's left (−X), a half at the front (−Z).
    private static float AroundU(Vector3 p)
    {
        var angle = MathF.Atan2(-p.X, p.Z);
        var u = angle / MathF.Tau;
        return u < 0f ? u + 1f : u;
    }

    private sealed class PartMeshes
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<Color> _colors = [];
        private readonly List<int> _indices = [];

        public Range Add(Mesh mesh, in Matrix4x4 matrix, Color color, Func<Vector3, Vector2> uv)
        {
            var first = _positions.Count;
            var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
            var positions = mesh.Positions;
            var normals = mesh.Normals;
            for (var i = 0; i < positions.Length; i++)
            {
                var position = Vector3.Transform(positions[i], matrix);
                _positions.Add(position);
                _normals.Add(Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)));
                _uvs.Add(uv(position));
                _colors.Add(color);
            }

            foreach (var index in mesh.Indices)
            {
                _indices.Add(first + index);
            }

            return first.._positions.Count;
        }

        public void AddAsIs(Mesh mesh)
        {
            var first = _positions.Count;
            _positions.AddRange(mesh.Positions);
            _normals.AddRange(mesh.Normals);
            _uvs.AddRange(mesh.Uvs);
            _colors.AddRange(mesh.Colors);
            foreach (var index in mesh.Indices)
            {
                _indices.Add(first + index);
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetData([.. _positions], [.. _normals], [.. _uvs], [.. _indices], [.. _colors]);
            return mesh;
        }
    }
}

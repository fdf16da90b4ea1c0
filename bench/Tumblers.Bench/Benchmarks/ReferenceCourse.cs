/*
 * Build lays the floor row by row, leaving out the rows inside the gaps, then adds the ramp,
 * platform and ramp, and last scatters boxes by drawing candidates and keeping those that Clear
 * accepts. The random source starts from a fixed seed on each call, so repeated builds place the
 * boxes alike. AddLinks is a separate step because it works on a finished NavMesh, not on the
 * source geometry. The floor, the box placement and the links all read Gaps, which keeps them in
 * agreement.
 */
using System.Numerics;
using Tumblers.Platform.Navigation;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// The course the navigation figures are measured on: a 20 m by 200 m floor of 1 m quads with two gaps,
/// 60 turned boxes, a ramp up to a platform and down again, and a one-way link across each gap.
/// </summary>
internal static class ReferenceCourse
{
    /// <summary>
    /// Changing this, or the number or order of the random draws in Build, moves the boxes and so
    /// changes the course the figures are measured on.
    /// </summary>
    public const int Seed = 20260;

    public static readonly NavMeshBuildSettings Settings = new()
    {
        AgentRadius = 0.35f,
        AgentHeight = 1.8f,
        StepHeight = 0.4f,
        MaxSlope = 45f,
        CellSize = 0.15f,
        CellHeight = 0.1f,
    };

    public static readonly (float From, float To)[] Gaps = [(60f, 62f), (130f, 132f)];

    public static NavMeshSource Build()
    {
        var source = new NavMeshSource();
        for (var z = 0; z < 200; z++)
        {
            // The row is tested at its middle: rows 60 and 61 have middles 60.5 and 61.5, inside
            // the first gap, while 59.5 and 62.5 fall outside and keep their floor.
            if (InGap(z + 0.5f))
            {
                continue;
            }

            for (var x = -10; x < 10; x++)
            {
                source.AddQuad(new Vector3(x, 0f, z), new Vector3(x + 1, 0f, z), new Vector3(x + 1, 0f, z + 1), new Vector3(x, 0f, z + 1));
            }
        }

        AddRamp(source, 88f, 94f, 0f, 1.5f);
        // Eight metres long and centred on z 98, the platform spans 94 to 102, exactly where the
        // two ramps reach their high ends.
        source.AddBox(new Vector3(0f, 0f, 98f), new Vector3(6f, 1.5f, 8f), 0f);
        AddRamp(source, 102f, 108f, 1.5f, 0f);

        var random = new Random(Seed);
        var placed = new List<(Vector2 Centre, float Reach)>();
        while (placed.Count < 60)
        {
            var size = new Vector3(1f + (2f * random.NextSingle()), 1f + (2f * random.NextSingle()), 1f + (2f * random.NextSingle()));
            // Half the diagonal of the footprint is the radius of a circle that holds the box at
            // any yaw; a 3 m by 3 m box has a reach of about 2.12.
            var reach = 0.5f * MathF.Sqrt((size.X * size.X) + (size.Z * size.Z));
            // Both ranges are narrowed by the reach at each end, so a box stays within the floor's
            // outer bounds however it is turned.
            var centre = new Vector2(-10f + reach + ((20f - (2f * reach)) * random.NextSingle()), reach + ((200f - (2f * reach)) * random.NextSingle()));
            var yaw = 360f * random.NextSingle();
            // A refused candidate has already used its six random numbers, and the loop goes on
            // until 60 have been accepted.
            if (!Clear(centre, reach, placed))
            {
                continue;
            }

            placed.Add((centre, reach));
            source.AddBox(new Vector3(centre.X, 0f, centre.Y), size, yaw, walkableTop: false);
        }

        return source;
    }

    public static void AddLinks(NavMesh mesh)
    {
        foreach (var (from, to) in Gaps)
        {
            // Each end stands 0.6 m back from the edge, more than the 0.35 m agent radius: the
            // first link runs from z 59.4 to 62.6.
            mesh.AddOffMeshLink(new OffMeshLinkDefinition(new Vector3(0f, 0f, from - 0.6f), new Vector3(0f, 0f, to + 0.6f), Bidirectional: false) { EndRadius = 0.5f });
        }
    }

    private static bool InGap(float z)
    {
        foreach (var (from, to) in Gaps)
        {
            if (z > from && z < to)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Clear(Vector2 centre, float reach, List<(Vector2 Centre, float Reach)> placed)
    {
        foreach (var (from, to) in Gaps)
        {
            // Two intervals overlap when each starts before the other ends. With the 2 m margin
            // the first gap refuses a circle that enters z 58 to 64, which keeps boxes off the
            // link ends.
            if (centre.Y + reach > from - 2f && centre.Y - reach < to + 2f)
            {
                return false;
            }
        }

        // The ramps and platform: x from -3 to 3, z from 88 to 108.
        if (centre.X + reach > -3f && centre.X - reach < 3f && centre.Y + reach > 88f && centre.Y - reach < 108f)
        {
            return false;
        }

        foreach (var (other, otherReach) in placed)
        {
            // Comparing circles may refuse boxes that would not touch, but accepted ones cannot
            // overlap at any yaw.
            if (Vector2.Distance(centre, other) < reach + otherReach)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A 6 m wide solid ramp along z, x from -3 to 3, sloping from height <paramref name="y0"/> to <paramref name="y1"/>.</summary>
    private static void AddRamp(NavMeshSource source, float z0, float z1, float y0, float y1)
    {
        var a = new Vector3(-3f, y0, z0);
        var b = new Vector3(3f, y0, z0);
        var c = new Vector3(3f, y1, z1);
        var d = new Vector3(-3f, y1, z1);
        source.AddQuad(a, b, c, d);
        // The sides reach down to height 0. Where the ramp itself is at 0, two corners coincide
        // and the quad narrows to a triangle.
        source.AddQuad(new Vector3(-3f, 0f, z0), a, d, new Vector3(-3f, 0f, z1), walkable: false);
        source.AddQuad(new Vector3(3f, 0f, z0), new Vector3(3f, 0f, z1), c, b, walkable: false);
    }
}

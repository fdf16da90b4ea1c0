using System.Numerics;

namespace Tumblers.Platform.Navigation;

/// <summary>
/// Bakes a <see cref="NavMesh"/> from world geometry: voxelises it, keeps the ground an agent can stand on
/// (slope, clearance, steps), erodes it by the agent's radius and cuts it into convex polygons with their
/// areas. Runs on the calling thread.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>
    /// Bakes <paramref name="source"/> with <paramref name="settings"/>. The mesh covers the extent of the
    /// source; later rebuilds keep that extent.
    /// </summary>
    public static NavMesh Build(NavMeshSource source, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        if (source.TriangleCount == 0)
        {
            throw new ArgumentException("The source has no triangles.", nameof(source));
        }

        source.GetBounds(out var min, out var max);
        var grid = new NavMeshGrid(min, max, settings);
        var tiles = new NavMeshTile?[grid.TilesX * grid.TilesZ];
        BakeTiles(source, settings, grid, tiles, 0, 0, grid.TilesX - 1, grid.TilesZ - 1);
        return new NavMesh(settings, grid, tiles);
    }

    internal static void BakeTiles(NavMeshSource source, NavMeshBuildSettings settings, NavMeshGrid grid, NavMeshTile?[] tiles, int x0, int z0, int x1, int z1)
    {
        var margin = (settings.RadiusCells + 3) * settings.CellSize;
        var buckets = new List<int>[(x1 - x0 + 1) * (z1 - z0 + 1)];
        for (var i = 0; i < buckets.Length; i++)
        {
            buckets[i] = [];
        }

        var tileSize = grid.TileCells * grid.CellSize;
        for (var t = 0; t < source.TriangleCount; t++)
        {
            var a = source.Vertex(t, 0);
            var b = source.Vertex(t, 1);
            var c = source.Vertex(t, 2);
            var lo = Vector3.Min(a, Vector3.Min(b, c));
            var hi = Vector3.Max(a, Vector3.Max(b, c));
            var tx0 = Math.Max(x0, (int)MathF.Floor((lo.X - margin - grid.Origin.X) / tileSize));
            var tz0 = Math.Max(z0, (int)MathF.Floor((lo.Z - margin - grid.Origin.Z) / tileSize));
            var tx1 = Math.Min(x1, (int)MathF.Floor((hi.X + margin - grid.Origin.X) / tileSize));
            var tz1 = Math.Min(z1, (int)MathF.Floor((hi.Z + margin - grid.Origin.Z) / tileSize));
            for (var tz = tz0; tz <= tz1; tz++)
            {
                for (var tx = tx0; tx <= tx1; tx++)
                {
                    buckets[(tx - x0) + ((tz - z0) * (x1 - x0 + 1))].Add(t);
                }
            }
        }

        var builder = new TileBuilder(settings, grid);
        for (var tz = z0; tz <= z1; tz++)
        {
            for (var tx = x0; tx <= x1; tx++)
            {
                var triangles = buckets[(tx - x0) + ((tz - z0) * (x1 - x0 + 1))];
                tiles[tx + (tz * grid.TilesX)] = triangles.Count == 0
                    ? null
                    : builder.Build(source, triangles, tx, tz);
            }
        }
    }
}

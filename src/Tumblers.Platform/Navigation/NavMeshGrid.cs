using System.Numerics;

namespace Tumblers.Platform.Navigation;

/// <summary>The voxel grid a mesh is baked on and its division into tiles, fixed at the first bake.</summary>
internal sealed class NavMeshGrid
{
    public NavMeshGrid(Vector3 min, Vector3 max, NavMeshBuildSettings settings)
    {
        Origin = min;
        CellSize = settings.CellSize;
        Columns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / settings.CellSize));
        Rows = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / settings.CellSize));
        TileCells = settings.TileSize > 0f
            ? Math.Max(8, (int)MathF.Round(settings.TileSize / settings.CellSize))
            : Math.Max(Columns, Rows);
        TilesX = (Columns + TileCells - 1) / TileCells;
        TilesZ = (Rows + TileCells - 1) / TileCells;
        MaxY = max.Y;
    }

    /// <summary>World position of grid corner (0, 0); its Y is the bottom of every voxel column.</summary>
    public Vector3 Origin { get; }

    public float CellSize { get; }

    public float MaxY { get; }

    public int Columns { get; }

    public int Rows { get; }

    public int TileCells { get; }

    public int TilesX { get; }

    public int TilesZ { get; }

    public void TileColumns(int tileX, int tileZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = tileX * TileCells;
        z0 = tileZ * TileCells;
        x1 = Math.Min(x0 + TileCells, Columns);
        z1 = Math.Min(z0 + TileCells, Rows);
    }

    /// <summary>The world rectangle (x, z) of a tile widened by <paramref name="margin"/> metres.</summary>
    public (Vector2 Min, Vector2 Max) TileRectangle(int tileX, int tileZ, float margin)
    {
        TileColumns(tileX, tileZ, out var x0, out var z0, out var x1, out var z1);
        return (new Vector2(Origin.X + (x0 * CellSize) - margin, Origin.Z + (z0 * CellSize) - margin),
            new Vector2(Origin.X + (x1 * CellSize) + margin, Origin.Z + (z1 * CellSize) + margin));
    }
}

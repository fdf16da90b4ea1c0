using System.Numerics;

namespace Tumblers.Platform.Navigation;

/// <summary>
/// The baked polygons of one tile and the ground heights under them. Polygons are convex, wound
/// anticlockwise seen from above (+y), their top and bottom edges run along x on grid lines.
/// </summary>
internal sealed class NavMeshTile
{
    public required int TileX { get; init; }

    public required int TileZ { get; init; }

    public required Vector3[] Vertices { get; init; }

    public required int[] PolygonFirstVertex { get; init; }

    public required int[] PolygonVertexCount { get; init; }

    public required byte[] PolygonArea { get; init; }

    public required int[] PolygonRegion { get; init; }

    /// <summary>First and last grid row (global) each polygon covers.</summary>
    public required int[] PolygonRowMin { get; init; }

    public required int[] PolygonRowMax { get; init; }

    /// <summary>Per region: its first grid row and where its rows start in the row arrays.</summary>
    public required int[] RegionFirstZ { get; init; }

    public required int[] RegionFirstRow { get; init; }

    /// <summary>Per row: first and last grid column (global) and where its heights start.</summary>
    public required int[] RowX0 { get; init; }

    public required int[] RowX1 { get; init; }

    public required int[] RowHeightStart { get; init; }

    public required float[] Heights { get; init; }

    public int PolygonCount => PolygonArea.Length;
}

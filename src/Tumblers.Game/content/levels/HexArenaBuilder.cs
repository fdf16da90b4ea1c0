using System.Numerics;
using Tumblers.Character.Bots;
using Tumblers.Level;
using Tumblers.Platform;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// Lays out a hexagon survival arena: floor layers of flat-topped hexagon tiles stacked one above another,
/// the top one first, so an arena reads as its description. Each layer becomes a template that the level
/// spawns at its start; the builder fills in each tile's step neighbours (the six around it) and jump
/// neighbours (the twelve two tiles away) from the grid, the start points on the top layer, the fall-out
/// volume under the lowest layer, the controller, the follow camera's look down through holes, and the look.
/// </summary>
public sealed class HexArenaBuilder
{
    /// <summary>The distance from a tile's centre to its corners, in metres, unless an arena says otherwise.</summary>
    public const float DefaultTileRadius = 1.8f;

    /// <summary>Height between the tops of two layers.</summary>
    public const float LayerSpacing = 5f;

    private const float TileHeight = 0.5f;

    // Side of the navigation tiles the floors are baked in.
    private const float HexNavTileSize = 12f;

    // Drawn a little smaller than their colliders, so each tile reads on its own while the floor stays whole.
    private const float DrawnShare = 0.94f;
    private const float StartLift = 0.2f;
    private const int ExpectedOnATile = 24;

    private static readonly float Root3 = MathF.Sqrt(3f);

    private readonly Scene _scene;
    private readonly CoursePalette _palette;
    private readonly CourseSurfaces _surfaces = new();
    private readonly LevelParts _parts;
    private readonly GameObject _root;
    private readonly Dictionary<Color, Material> _materials = [];
    private readonly List<GameObject> _layers = [];
    private readonly List<Transform> _starts = [];
    private readonly Mesh _tileMesh;
    private readonly float _crumbleSeconds;
    private float _top;
    private int _widest;

    /// <param name="scene">The scene the arena is built in.</param>
    /// <param name="name">The arena's name (its scene's), given to its root object.</param>
    /// <param name="palette">The arena's sky and scenery colours.</param>
    /// <param name="tileRadius">The distance from a tile's centre to its corners, in metres.</param>
    /// <param name="crumbleSeconds">How long a tile lasts from its first touch until it is gone.</param>
    public HexArenaBuilder(Scene scene, string name, CoursePalette palette, float tileRadius = DefaultTileRadius, float crumbleSeconds = 1f)
    {
        _scene = scene;
        _palette = palette;
        _root = new GameObject(name, scene);
        _parts = new LevelParts(_root, _surfaces, MaterialOf);
        TileRadius = tileRadius;
        _crumbleSeconds = crumbleSeconds;
        _tileMesh = Primitives.HexagonPrism(tileRadius * DrawnShare, TileHeight);
    }

    /// <summary>The distance from a tile's centre to its corners, in metres.</summary>
    public float TileRadius { get; }

    /// <summary>
    /// A floor layer of every tile within <paramref name="rings"/> rings of the centre in <paramref name="color"/>,
    /// leaving out those within <paramref name="hole"/> rings (a ring-shaped floor); tiles from
    /// <paramref name="crumbleFrom"/> rings outwards crumble as the round starts.
    /// </summary>
    public HexArenaBuilder Layer(int rings, Color color, int hole = -1, int crumbleFrom = int.MaxValue)
    {
        var layer = GameObject.CreateTemplate($"HexLayer{_layers.Count}");
        var material = MaterialOf(color);
        var tiles = new Dictionary<(int Q, int R), Hexagon>();
        var order = new List<(int Q, int R)>();
        for (var ring = 0; ring <= rings; ring++)
        {
            foreach (var cell in Ring(ring))
            {
                if (ring <= hole)
                {
                    continue;
                }

                tiles[cell] = Tile(layer.Transform, cell, material, color, destroyOnStart: ring >= crumbleFrom);
                order.Add(cell);
            }
        }

        foreach (var cell in order)
        {
            var tile = tiles[cell];
            foreach (var other in order)
            {
                var distance = Distance(cell, other);
                if (distance == 1)
                {
                    tile._step_pathes.Add(tiles[other]);
                }
                else if (distance == 2)
                {
                    tile._jump_pathes.Add(tiles[other]);
                }
            }
        }

        if (_layers.Count == 0)
        {
            Starts(order, crumbleFrom);
        }

        _layers.Add(layer);
        _widest = Math.Max(_widest, rings);
        _top -= LayerSpacing;
        return this;
    }

    /// <summary>The fall-out volume, the navigation mesh, the controller and the scenery. Returns the controller.</summary>
    public HexLevelController Finish()
    {
        var extent = ((_widest + 2) * TileRadius * 3f) + 20f;
        var fall = new GameObject("FallVolume", _root.Transform);
        fall.Transform.Position = new Vector3(0f, _top - 4f, 0f);
        var volume = fall.AddComponent<BoxCollider>();
        volume.Size = new Vector3(extent, 4f, extent);
        volume.IsTrigger = true;
        var fallCollider = fall.AddComponent<FallCollider>();

        // Off until the floors have spawned: its first bake is over the spawned tiles.
        var navigation = new GameObject("Navigation", _root.Transform);
        navigation.SetActive(false);
        var navMesh = navigation.AddComponent<LevelNavMesh>();
        // Stacked floors give millions of voxel spans: baked in tiles, a bake holds one tile's at a time rather
        // than some 180 MB of them.
        navMesh.BuildSettings = navMesh.BuildSettings with { TileSize = HexNavTileSize };
        var controller = new GameObject("HexLevelController", _root.Transform).AddComponent<HexLevelController>();
        controller.fallCollider = fallCollider;
        controller.navMeshBuilder = navMesh;
        controller.startPositions.AddRange(_starts);
        controller.layerTemplates.AddRange(_layers);
        controller.LevelUI = LevelHudBuilder.Build(_scene);
        // Standing at a hole, the player sees through it to the floor below.
        controller.GameObject.AddComponent<LookDownOverHoles>();
        Scenery(extent);
        return controller;
    }

    private Hexagon Tile(Transform layer, (int Q, int R) cell, Material material, Color color, bool destroyOnStart)
    {
        var centre = Centre(cell);
        var tile = new GameObject($"Hex{cell.Q}_{cell.R}", layer);
        tile.Transform.LocalPosition = new Vector3(centre.X, _top - (TileHeight * 0.5f), centre.Y);
        // Boxes of 1.5 × √3 radii laid on the hexagon centres tile the plane without a gap: the floor bakes whole.
        var solid = tile.AddComponent<BoxCollider>();
        solid.Size = new Vector3(1.5f * TileRadius, TileHeight, Root3 * TileRadius);
        // As many as could crowd onto a tile; a tile's first touch comes in the middle of play.
        solid.ExpectedContacts = ExpectedOnATile;
        var hexagon = tile.AddComponent<Hexagon>();
        hexagon.destroyOnStart = destroyOnStart;
        hexagon.deactivateTime = _crumbleSeconds;

        var visible = new GameObject("Mesh", tile.Transform);
        var renderer = visible.AddComponent<MeshRenderer>();
        renderer.Mesh = _tileMesh;
        renderer.SharedMaterial = material;
        var tint = new MaterialPropertyBlock();
        tint.SetColor(Material.ColorId, color);
        renderer.SetPropertyBlock(tint);
        // Drawn instanced, one call a layer: the crumble's tint and dip update the tile's instance in place.
        renderer.IsStatic = true;
        hexagon.mesh = renderer;

        var trigger = new GameObject("Trigger", tile.Transform);
        trigger.Transform.LocalPosition = new Vector3(0f, (TileHeight * 0.5f) + 0.5f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(TileRadius * 1.2f, 1f, TileRadius * 1.4f);
        box.IsTrigger = true;
        hexagon.triggerHelper = trigger.AddComponent<HexTriggerHelper>();
        return hexagon;
    }

    /// <summary>
    /// Start points on the top layer's solid tiles, as many as a full crowd: first on every third tile (no two
    /// of them side by side, so the crowd starts spread out and not on one another's tiles), from the middle
    /// outwards, then on the tiles between.
    /// </summary>
    private void Starts(List<(int Q, int R)> cells, int crumbleFrom)
    {
        var starts = new GameObject("StartPositions", _root.Transform);
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var cell in cells)
            {
                var spread = ((((cell.Q - cell.R) % 3) + 3) % 3) == 0;
                if (spread != (pass == 0) || Distance(cell, (0, 0)) >= crumbleFrom - 1)
                {
                    continue;
                }

                var centre = Centre(cell);
                var point = new GameObject($"Start{_starts.Count}", starts.Transform);
                point.Transform.Position = new Vector3(centre.X, _top + StartLift, centre.Y);
                _starts.Add(point.Transform);
                if (_starts.Count == LevelRegistry.SeriesCrowd)
                {
                    return;
                }
            }
        }
    }

    private Vector2 Centre((int Q, int R) cell) =>
        new(1.5f * TileRadius * cell.Q, Root3 * TileRadius * (cell.R + (cell.Q * 0.5f)));

    private static int Distance((int Q, int R) a, (int Q, int R) b)
    {
        var dq = a.Q - b.Q;
        var dr = a.R - b.R;
        return (Math.Abs(dq) + Math.Abs(dr) + Math.Abs(dq + dr)) / 2;
    }

    /// <summary>The cells <paramref name="radius"/> steps from the centre, going round.</summary>
    private static IEnumerable<(int Q, int R)> Ring(int radius)
    {
        if (radius == 0)
        {
            yield return (0, 0);
            yield break;
        }

        (int Q, int R)[] directions = [(1, 0), (1, -1), (0, -1), (-1, 0), (-1, 1), (0, 1)];
        var cell = (Q: -radius, R: radius);
        foreach (var (dq, dr) in directions)
        {
            for (var i = 0; i < radius; i++)
            {
                yield return cell;
                cell = (cell.Q + dq, cell.R + dr);
            }
        }
    }

    private Material MaterialOf(Color color)
    {
        if (!_materials.TryGetValue(color, out var material))
        {
            // One material per layer, so each batches apart; all wear the arena's floor pattern.
            material = new Material(_surfaces.Of(Color.White, _palette.Floor)) { Name = "Arena" };
            _materials[color] = material;
        }

        return material;
    }

    /// <summary>The camera over the arena, the sky and the sun, and the ground far below.</summary>
    private void Scenery(float extent)
    {
        _parts.CameraAndSun("ArenaCamera", new Vector3(0f, 14f, -24f), new Vector3(0f, -2f, 0f), _palette);

        _parts.Water(_palette.Water, extent * 6f, new Vector3(0f, _top - 20f, 0f));
    }
}

using Tumblers.Character.Bots;
using Tumblers.Content;
using Tumblers.Platform.Navigation;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Navigation;

public class LevelBakeTests(LevelBakeTests.LevelGrounds grounds) : IClassFixture<LevelBakeTests.LevelGrounds>
{
    // Digests of the meshes as they were baked when these tests were written: a change to the bake that
    // moves a single corner, area or portal by one bit shows here.
    [Theory]
    [InlineData(LevelCatalogue.RollingHills, 0f, 24, 0x0B90490C56ADEBDFUL)]
    [InlineData(LevelCatalogue.RollingHills, 4.8f, 360, 0xFC7D604872653439UL)]
    [InlineData(LevelCatalogue.WindmillWay, 0f, 18, 0x4887079FF8BB4E39UL)]
    [InlineData(LevelCatalogue.WindmillWay, 9.6f, 78, 0xFF7CA91420D0F23AUL)]
    [InlineData(LevelCatalogue.HoneycombHeights, 0f, 171, 0x8A369C090E5B0784UL)]
    [InlineData(LevelCatalogue.HoneycombHeights, 12f, 831, 0x2834CE6B9A81D0FCUL)]
    [InlineData(LevelCatalogue.PartyPlaza, 0f, 5, 0xDD34474D93939020UL)]
    [InlineData(LevelCatalogue.MeadowCup, 0f, 13, 0x19843CFF7E936AEDUL)]
    public void A_level_bakes_to_the_same_polygons_and_links(string level, float tileSize, int polygons, ulong digest)
    {
        var ground = grounds.Of(level);

        var mesh = NavMeshBuilder.Build(ground.Source, ground.Settings with { TileSize = tileSize });

        if (tileSize == ground.Settings.TileSize)
        {
            // The ground gathered here, baked as the level bakes it, is the mesh the game baked.
            Assert.Equal(ground.GamePolygons, mesh.PolygonCount);
        }

        Assert.Equal(polygons, mesh.PolygonCount);
        Assert.Equal(digest, DigestOf(mesh));
    }

    // A bake keeps its heightfield, compact field and lists from tile to tile and grows them without
    // copying, so a tiled bake allocates about one tile's working storage and its mesh (they once took
    // 58 MB for level 3 in 4.8 m tiles, 24 MB for level 4 in 9.6 m tiles, 383 MB for level 80 in 12 m
    // tiles), and a whole-level bake of level 3 stays under 100 bytes for each of its 100 x 2,039 columns
    // (it took 32 MB).
    [Theory]
    [InlineData(LevelCatalogue.RollingHills, 0f, 20)]
    [InlineData(LevelCatalogue.RollingHills, 4.8f, 3)]
    [InlineData(LevelCatalogue.WindmillWay, 9.6f, 2)]
    [InlineData(LevelCatalogue.HoneycombHeights, 12f, 20)]
    public void A_bake_allocates_its_working_storage_once(string level, float tileSize, int megabytes)
    {
        var ground = grounds.Of(level);
        var settings = ground.Settings with { TileSize = tileSize };
        NavMeshBuilder.Build(ground.Source, settings);

        var before = GC.GetAllocatedBytesForCurrentThread();
        NavMeshBuilder.Build(ground.Source, settings);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(allocated, 0, megabytes * 1024L * 1024L);
    }

    /// <summary>FNV-1a over every polygon's corners and area and every link's target and portal, bit for bit.</summary>
    private static ulong DigestOf(NavMesh mesh)
    {
        var hash = 14695981039346656037UL;
        void Add(int value)
        {
            hash = (hash ^ (uint)value) * 1099511628211UL;
        }

        void AddPoint(System.Numerics.Vector3 point)
        {
            Add(BitConverter.SingleToInt32Bits(point.X));
            Add(BitConverter.SingleToInt32Bits(point.Y));
            Add(BitConverter.SingleToInt32Bits(point.Z));
        }

        Add(mesh.PolygonCount);
        for (var p = 0; p < mesh.PolygonCount; p++)
        {
            var corners = mesh.PolygonVertices(p);
            Add(corners.Length);
            foreach (var corner in corners)
            {
                AddPoint(corner);
            }

            Add(mesh.PolygonArea(p));
            Add(mesh.LinkCount(p));
            for (var link = mesh.LinkStart(p); link < mesh.LinkStart(p) + mesh.LinkCount(p); link++)
            {
                Add(mesh.LinkTarget(link));
                AddPoint(mesh.LinkLeft(link));
                AddPoint(mesh.LinkRight(link));
            }
        }

        return hash;
    }

    public sealed record LevelGround(NavMeshSource Source, NavMeshBuildSettings Settings, int GamePolygons);

    /// <summary>Each level's ground, gathered once for the class: loading a level runs the game.</summary>
    public sealed class LevelGrounds
    {
        private readonly Dictionary<string, LevelGround> _loaded = [];

        public LevelGround Of(string level)
        {
            if (!_loaded.TryGetValue(level, out var ground))
            {
                ground = Load(level);
                _loaded[level] = ground;
            }

            return ground;
        }

        /// <summary>
        /// The static solid ground of a level as the game's navigation bakes it once the level is up (a hexagon
        /// arena's floors spawn first), the level's settings, and the polygons of the mesh the game baked.
        /// </summary>
        private static LevelGround Load(string level)
        {
            var course = LevelRegistry.Levels.Single(entry => entry.Id == level).Course;
            var game = TestGame.Started(level: course, seed: 5);
            var navigation = game.Resolve<NavMeshManager>();
            Assert.True(game.Host.RunUntil(() => navigation.Mesh is not null, maxFrames: 60 * 30), $"{course} baked no mesh");
            var levels = new List<LevelNavMesh>();
            game.Engine.Scenes.FindObjectsOfType(levels, includeInactive: true);
            var scene = Assert.Single(levels).GameObject.Scene!;
            var roots = new List<GameObject>();
            scene.GetRootGameObjects(roots);
            var source = new NavMeshSource();
            var colliders = new List<Collider>();
            foreach (var root in roots)
            {
                root.GetComponentsInChildren(colliders);
                foreach (var collider in colliders)
                {
                    if (!collider.IsTrigger && collider.IsActiveAndEnabled && collider.AttachedRigidbody is null)
                    {
                        source.AddCollider(collider);
                    }
                }
            }

            return new LevelGround(source, levels[0].BuildSettings, navigation.Mesh!.PolygonCount);
        }
    }
}

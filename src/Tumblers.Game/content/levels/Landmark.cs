namespace Tumblers.Content;

/// <summary>What a piece of scenery beside a course is; each kind is a handful of low-poly shapes.</summary>
public enum LandmarkKind
{
    /// <summary>A round-crowned tree; <c>Size</c> 1 is about 9 m tall.</summary>
    Tree,

    /// <summary>A grassy dome rising from the ground; <c>Size</c> is its radius in metres.</summary>
    Hill,

    /// <summary>A tower with four sails that turn; <c>Size</c> 1 is about 22 m to the hub.</summary>
    Windmill,

    /// <summary>A tumbled boulder; <c>Size</c> is its width in metres.</summary>
    Rock,

    /// <summary>A flat-topped rock pillar; <c>Size</c> is its radius, its top level with the course.</summary>
    Mesa,

    /// <summary>A length of cliff running along the course; <c>Size</c> is its length in metres.</summary>
    CanyonWall,

    /// <summary>A giant pinball bumper on the ground below the course; <c>Size</c> 1 is 5 m across and 4 m tall.</summary>
    Bumper,

    /// <summary>A balloon tethered to the ground, floating a little above the course; <c>Size</c> is its radius.</summary>
    Balloon,

    /// <summary>A giant apple with its stalk and leaf lying on the ground; <c>Size</c> is its radius.</summary>
    Apple,

    /// <summary>A giant orange lying on the ground; <c>Size</c> is its radius.</summary>
    Orange,

    /// <summary>A giant pair of cherries on their stalks; <c>Size</c> is one cherry's radius.</summary>
    Cherries,
}

/// <summary>
/// One piece of scenery: its kind, where it stands (<see cref="X"/> across, <see cref="Z"/> along the course,
/// in metres from the start; the course runs along x = 0), its size and its turn about the vertical in degrees.
/// Everything stands on the ground below the course, except what floats by nature (balloons, on a tether).
/// </summary>
public readonly record struct Landmark(LandmarkKind Kind, float X, float Z, float Size = 1f, float Turn = 0f)
{
    public static Landmark Tree(float x, float z, float size = 1f) => new(LandmarkKind.Tree, x, z, size);

    public static Landmark Hill(float x, float z, float radius) => new(LandmarkKind.Hill, x, z, radius);

    public static Landmark Windmill(float x, float z, float size = 1f) => new(LandmarkKind.Windmill, x, z, size);

    public static Landmark Rock(float x, float z, float width, float turn = 0f) => new(LandmarkKind.Rock, x, z, width, turn);

    public static Landmark Mesa(float x, float z, float radius) => new(LandmarkKind.Mesa, x, z, radius);

    public static Landmark CanyonWall(float x, float z, float length, float turn = 0f) => new(LandmarkKind.CanyonWall, x, z, length, turn);

    public static Landmark Bumper(float x, float z, float size = 1f) => new(LandmarkKind.Bumper, x, z, size);

    public static Landmark Balloon(float x, float z, float radius = 2f) => new(LandmarkKind.Balloon, x, z, radius);

    public static Landmark Apple(float x, float z, float radius, float turn = 0f) => new(LandmarkKind.Apple, x, z, radius, turn);

    public static Landmark Orange(float x, float z, float radius) => new(LandmarkKind.Orange, x, z, radius);

    public static Landmark Cherries(float x, float z, float radius, float turn = 0f) => new(LandmarkKind.Cherries, x, z, radius, turn);
}

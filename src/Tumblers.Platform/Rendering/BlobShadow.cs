using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>One round shadow: a horizontal disc at <see cref="Center"/> (world, on the ground), fading out from the middle.</summary>
public readonly record struct BlobShadow(Vector3 Center, float Radius, float Opacity);

/// <summary>
/// Finds the ground below <paramref name="from"/> (a world point) within <paramref name="maxDistance"/>
/// world units; gives its height. The game can answer with a physics ray; the renderer's own answer looks
/// at the tops of static geometry.
/// </summary>
public delegate bool GroundProbe(Vector3 from, float maxDistance, out float groundHeight);

using System.Numerics;
using Tumblers.Platform.Rendering;

namespace GameWorld.Characters;

/// <summary>A model whose clips can be sampled vertex by vertex, the input of <see cref="AnimationClipTextureBaker"/>.</summary>
public interface IVertexAnimationSource
{
    /// <summary>The combined mesh at rest; its vertex order is the baked column order.</summary>
    Mesh RestMesh { get; }

    /// <summary>
    /// Fills every vertex's position and normal, in model space, of <paramref name="clip"/> at
    /// <paramref name="seconds"/> from its start.
    /// </summary>
    void Sample(string clip, float seconds, Span<Vector3> positions, Span<Vector3> normals);

    /// <summary>Every clip the model plays, in its own order, as the baker takes them; none by default.</summary>
    IReadOnlyList<BakeClip> Clips => [];
}

/// <summary>One clip to bake: the role it plays, its name in the model, its length in seconds and whether it repeats.</summary>
public sealed record BakeClip(CharacterAnimationType Type, string Name, float Length, bool Loop);

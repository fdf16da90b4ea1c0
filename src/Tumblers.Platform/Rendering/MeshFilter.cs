using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws when it has none of its own.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

/// <summary>
/// A conveyor belt: whoever stands on it is carried at <see cref="moveVelocity"/> / 60, and the belt's
/// texture scrolls to show which way it runs.
/// </summary>
public sealed class MovePlatform : Component, IPlatform, IUpdatable
{
    /// <summary>The belt's velocity as authored; what it carries is a sixtieth of it.</summary>
    public Vector3 moveVelocity;

    /// <summary>The belt's surface, whose texture scrolls.</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>Texture scroll per unit of belt speed per second.</summary>
    public float textureOffsetMoveCoef = 0.1f;

    /// <summary>The current texture offset along the belt.</summary>
    public float offset;

    private static readonly int MainTextureTransform = Shader.PropertyToId("_MainTex_ST");

    private readonly MaterialPropertyBlock _block = new();

    [Inject] private UpdateDispatcher _updates = null!;

    public Vector3 GetPointVelocity(Vector3 point) => moveVelocity / 60f;

    public void OnUpdate(float deltaTime)
    {
        offset -= moveVelocity.Length() * textureOffsetMoveCoef * deltaTime;
        if (meshRenderer is null)
        {
            return;
        }

        _block.SetVector(MainTextureTransform, new Vector4(1f, 1f, 0f, offset));
        meshRenderer.SetPropertyBlock(_block);
    }

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);
}

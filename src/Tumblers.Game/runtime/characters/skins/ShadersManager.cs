using Tumblers.Platform.Core;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

namespace Gameplay;

/// <summary>The shaders' clock: sets the global "_GTime" to the game time in seconds every frame while enabled.</summary>
public sealed class ShadersManager : Component, IUpdatable
{
    public const string TimeParameter = "_GTime";

    private static readonly int TimeId = Shader.PropertyToId(TimeParameter);

    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private GameClock _clock = null!;

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);

    public void OnUpdate(float deltaTime) => Shader.SetGlobalFloat(TimeId, (float)_clock.Time);
}

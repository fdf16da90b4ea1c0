using Tumblers.Platform.Core;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

namespace Gameplay;

/// <summary>
/// The shader clock: every frame while enabled it sets the global "_GTime" to the game time in seconds, the
/// clock the character animators stamp their clip starts with, so baked clips play in step with the game
/// (and stop while it is paused).
/// </summary>
public sealed class ShadersManager : Component, IUpdatable
{
    public const string TimeName = "_GTime";

    private static readonly int TimeId = Shader.PropertyToId(TimeName);

    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private GameClock _clock = null!;

    public void OnUpdate(float deltaTime) => Shader.SetGlobalFloat(TimeId, (float)_clock.Time);

    protected override void OnEnable()
    {
        _updates.Subscribe(this);
        OnUpdate(0f);
    }

    protected override void OnDisable() => _updates.Unsubscribe(this);
}

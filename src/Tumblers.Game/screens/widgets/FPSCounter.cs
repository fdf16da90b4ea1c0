using System.Globalization;
using Tumblers.Platform.Core;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

/// <summary>
/// A developer overlay: the label on the same object shows the worst frame rate of each half second,
/// measured on frame times that time scaling does not touch.
/// </summary>
public sealed class FPSCounter : Component, IUpdatable
{
    public const float Period = 0.5f;

    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private GameClock _clock = null!;

#pragma warning disable IDE1006 // the names the overlay's scene data uses
    public Text? text;
    public float timeCounter = Period;
    public int minFPS = int.MaxValue;
#pragma warning restore IDE1006

    protected override void Awake() => text ??= GameObject.GetComponent<Text>();

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);

    public void OnUpdate(float deltaTime) => Count(_clock.UnscaledDeltaTime);

    /// <summary>Counts one frame of <paramref name="unscaledDeltaTime"/> seconds.</summary>
    public void Count(float unscaledDeltaTime)
    {
        timeCounter -= unscaledDeltaTime;
        if (unscaledDeltaTime > 0f && 1f / unscaledDeltaTime < minFPS)
        {
            minFPS = (int)MathF.Floor(1f / unscaledDeltaTime);
        }

        if (timeCounter < 0f)
        {
            if (text is not null)
            {
                text.Value = minFPS.ToString(CultureInfo.InvariantCulture);
            }

            timeCounter = Period;
            minFPS = int.MaxValue;
        }
    }
}

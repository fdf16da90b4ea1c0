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
        // A frame of 1/60 s is 0.016666668 s as a float, whose inverse falls just short of 60: the nudge
        // keeps a steady 60 from reading as 59.
        var rate = unscaledDeltaTime > 0f ? (int)MathF.Floor((1f / unscaledDeltaTime) + 0.001f) : int.MaxValue;
        if (rate < minFPS)
        {
            minFPS = rate;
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

namespace Tumblers.Platform.Sdk;

/// <summary>How the desktop publisher SDK behaves. Durations are seconds of real time.</summary>
public sealed record DesktopSdkSettings
{
    /// <summary>Adverts that end on the frame after they start: tests and unattended runs.</summary>
    public static DesktopSdkSettings Instant { get; } = new()
    {
        RewardedSeconds = 0f,
        InterstitialSeconds = 0f,
        FullScreenSeconds = 0f,
        SkipAfterSeconds = 0f,
    };

    /// <summary>False: the SDK reports itself missing, as on a build shipped without it.</summary>
    public bool IsAvailable { get; init; } = true;

    /// <summary>The receiver's method that every answer is addressed to.</summary>
    public string CallbackMethod { get; init; } = "AndroidCallGame";

    public float RewardedSeconds { get; init; } = 5f;

    public float InterstitialSeconds { get; init; } = 3f;

    public float FullScreenSeconds { get; init; } = 5f;

    /// <summary>How long an advert runs before its skip button may be used.</summary>
    public float SkipAfterSeconds { get; init; } = 2f;
}

using Tumblers.Config;

/// <summary>
/// The online "Ad" sheet has been read, or given up on. Sent once per run, in a frame after every service
/// has initialised, so services bound after the loader still hear it.
/// </summary>
public sealed class AdConfigsLoadedEvent
{
    public bool Success;

    /// <summary>The sheet's first row; null when the load failed.</summary>
    public AdOnlineConfig? AdOnlineConfig;

    public AdConfigsLoadedEvent()
    {
    }

    public AdConfigsLoadedEvent(bool success, AdOnlineConfig? adOnlineConfig = null)
    {
        Success = success;
        AdOnlineConfig = adOnlineConfig;
    }
}

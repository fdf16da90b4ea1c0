namespace Tumblers.Platform.Storage;

/// <summary>Where saves, settings and logs live.</summary>
public static class DataPaths
{
    /// <summary>
    /// The user's data directory for the game: <paramref name="overrideDirectory"/> when given, else
    /// "$XDG_DATA_HOME/tumblers", else "~/.local/share/tumblers". The directory is not created here.
    /// </summary>
    public static string Resolve(string? overrideDirectory, string applicationName = "tumblers")
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory))
        {
            return Path.GetFullPath(overrideDirectory);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, applicationName);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", applicationName);
    }
}

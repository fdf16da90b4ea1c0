using Tumblers.Platform.Logging;
using Tumblers.Platform.Replays;
using Tumblers.Platform.Storage;

namespace Tumblers.Desktop;

/// <summary>What a recorded and a replayed run add to a run: opening the replay, its scratch data directory, staying offline.</summary>
internal static partial class GameRun
{
    /// <summary>The log line of a recorded or replayed run whose settings name online addresses.</summary>
    public const string OfflineMessage = "Online addresses left unused: a recorded or replayed run stays offline, since web answers are not recorded";

    private static bool HasOnlineAddresses(OnlineSettings online) =>
        !string.IsNullOrEmpty(online.SpreadsheetUrl) || !string.IsNullOrEmpty(online.LocalizationUrl) || online.TimeServices.Count > 0 ||
        !string.IsNullOrEmpty(online.PrivacyPolicyUrl) || !string.IsNullOrEmpty(online.SecondPrivacyPolicyUrl);

    // The store's file as the run starts from it; none when there is none yet.
    private static string? ReadStoreFile(string path) => File.Exists(path) ? File.ReadAllText(path) : null;

    /// <summary>The one line a replay that cannot be played ends with, on stderr.</summary>
    internal static string CannotPlay(string path, string reason) => $"Tumblers: the replay {path} cannot be played: {reason}";

    /// <summary>The one line a replay asked to run in the player's own data directory ends with, on stderr.</summary>
    internal static string OwnDataDirectory(string directory) =>
        $"Tumblers: a replay never runs in the player's own data directory {directory}; give it another --data-dir or none";

    /// <summary>The one line a replay of another build ends with, on stderr.</summary>
    internal static string OtherBuild(string path, string build) =>
        $"Tumblers: the replay {path} was recorded by another build of the game (build {build}; this is build {ReplayHeader.CurrentBuild}); play it with the build that recorded it";

    private static bool TryOpenReplay(
        string path,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ReplayRecording? recording,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ReplayHeader? header,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LaunchOptions? options)
    {
        header = null;
        options = null;
        try
        {
            recording = ReplayFile.Read(path);
        }
        catch (ReplayFormatException exception)
        {
            Console.Error.WriteLine(CannotPlay(path, exception.Message));
            recording = null;
            return false;
        }
        catch (Exception exception) when (IsRefusal(exception))
        {
            Console.Error.WriteLine(CannotPlay(path, exception.Message.ReplaceLineEndings(" ")));
            recording = null;
            return false;
        }

        header = ReplayHeader.Of(recording, out var problem);
        if (header is null)
        {
            Console.Error.WriteLine(CannotPlay(path, problem!));
            return false;
        }

        if (header.Build != ReplayHeader.CurrentBuild)
        {
            Console.Error.WriteLine(OtherBuild(path, header.Build));
            return false;
        }

        options = LaunchOptions.Parse(header.Arguments, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(CannotPlay(path, $"its recorded options are not valid ({error})"));
            return false;
        }

        return true;
    }

    /// <summary>
    /// The scratch data directory a replay runs in, holding the recorded starting store and nothing of a
    /// previous store: <paramref name="asked"/> (never the player's own data directory), else a new temporary
    /// one. Empty, with the reason on stderr, when refused.
    /// </summary>
    private static string ReplayDataDirectory(string? asked, string? store)
    {
        var own = Path.GetFullPath(DataPaths.Resolve(null));
        string directory;
        if (asked is null)
        {
            directory = Directory.CreateTempSubdirectory("tumblers-replay-").FullName;
        }
        else
        {
            directory = Path.GetFullPath(asked);
            if (string.Equals(Path.TrimEndingDirectorySeparator(directory), Path.TrimEndingDirectorySeparator(own), StringComparison.Ordinal))
            {
                Console.Error.WriteLine(OwnDataDirectory(own));
                return "";
            }

            Directory.CreateDirectory(directory);
        }

        var storePath = Path.Combine(directory, StoreFileName);
        File.Delete(storePath + ".bak");
        if (store is null)
        {
            File.Delete(storePath);
        }
        else
        {
            File.WriteAllText(storePath, store);
        }

        return directory;
    }

    // The one-line summary a replay ends with, and a warning when the run ended before the recording did.
    private static void LogReplayEnd(string path, ReplayPlayer player, Tumblers.Platform.Hosting.Engine engine)
    {
        Log.Info($"Replay of {path} ended after {player.FramesPlayed} of {player.FrameCount} frames, " +
            $"{engine.Clock.UnscaledTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} s of game time");
        if (player.FramesPlayed < player.FrameCount)
        {
            Log.Warning($"The replay stopped at frame {player.FramesPlayed}, before its recorded end at frame {player.FrameCount}");
        }
    }
}

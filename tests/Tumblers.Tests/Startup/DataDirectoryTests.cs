/*
 * Starts the built game as a separate process on a data directory that cannot hold its log, and
 * checks for exit code 1, one line on the error stream and nothing on standard output. Each case
 * first shapes the file system under a temporary root, then RunGame launches the program and
 * collects the results. xUnit creates the class anew for each case, so the cases do not share a
 * root, and Dispose removes it.
 */
using System.Diagnostics;
using Tumblers.Desktop;

namespace Tumblers.Tests.Startup;

/// <summary>The real program, started on data directories it cannot use.</summary>
public sealed class DataDirectoryTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("tumblers-data-");

    public void Dispose() => _root.Delete(recursive: true);

    [Theory]
    [InlineData("log-is-a-directory")]
    [InlineData("previous-log-is-a-directory")]
    [InlineData("a-file-in-its-place")]
    [InlineData("under-a-file")]
    [InlineData("/proc/self")]
    public void A_data_directory_that_cannot_hold_the_log_ends_the_run_with_one_line_and_1(string kind)
    {
        // An absolute kind is used as the directory itself and matches no case below, so nothing
        // is prepared for it.
        var directory = kind.StartsWith('/') ? kind : Path.Combine(_root.FullName, "data");
        switch (kind)
        {
            case "log-is-a-directory":
                Directory.CreateDirectory(Path.Combine(directory, GameRun.LogFileName));
                break;
            case "previous-log-is-a-directory":
                // Also creates the data directory, which the write below needs. With a log from
                // the last run present and a directory sitting on the older log's name, the old
                // log has nowhere to go.
                Directory.CreateDirectory(Path.Combine(directory, "tumblers.1.log"));
                File.WriteAllText(Path.Combine(directory, GameRun.LogFileName), "the last run's log\n");
                break;
            case "a-file-in-its-place":
                File.WriteAllText(directory, "not a directory");
                break;
            case "under-a-file":
                File.WriteAllText(directory, "not a directory");
                // The path now runs through a regular file, so the directory can be neither found
                // nor created.
                directory = Path.Combine(directory, "tumblers");
                break;
        }

        var (exitCode, output, errors) = RunGame("--headless", "--frames", "1", "--data-dir", directory);

        Assert.Equal(1, exitCode);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Tumblers: cannot use the data directory {directory}: ", line, StringComparison.Ordinal);
        // The prefix alone would satisfy the check above; this one demands a reason after it.
        Assert.True(line.Length > $"Tumblers: cannot use the data directory {directory}: ".Length, "the line says why");
        Assert.Equal(string.Empty, output);
    }

    private static (int ExitCode, string Output, string Errors) RunGame(params string[] arguments)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable; without it, dotnet
        // is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(GameRun).Assembly.Location);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the game runs. Waiting for the exit first could hang,
        // because a child blocks once a pipe it writes to is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }
}

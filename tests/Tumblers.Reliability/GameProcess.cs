using System.Diagnostics;

namespace Tumblers.Reliability;

/// <summary>
/// The built game (Tumblers.dll) running in a process of its own, its console output read as it comes so
/// the pipe never fills. Keeps the lines worth checking: the store's "damaged" reports, the autoplay's
/// session lines, and errors.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly Lock _lock = new();
    private readonly List<string> _damaged = [];
    private readonly List<string> _sessions = [];
    private readonly List<string> _errors = [];

    private GameProcess(Process process) => _process = process;

    public static GameProcess Start(string gamePath, IEnumerable<string> arguments)
    {
        if (!File.Exists(gamePath))
        {
            throw new FileNotFoundException($"The game is not built at {gamePath}; build src/Tumblers.Desktop in Release", gamePath);
        }

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(gamePath);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var process = new Process { StartInfo = start };
        var game = new GameProcess(process);
        process.OutputDataReceived += (_, e) => game.Keep(e.Data);
        process.ErrorDataReceived += (_, e) => game.Keep(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Lines that mention a damaged store file.</summary>
    public IReadOnlyList<string> DamagedLines => Copy(_damaged);

    /// <summary>The autoplay's "Autoplay session N: ..." lines, in order.</summary>
    public IReadOnlyList<string> SessionLines => Copy(_sessions);

    /// <summary>Error and exception lines.</summary>
    public IReadOnlyList<string> ErrorLines => Copy(_errors);

    /// <summary>Kills the process with SIGKILL (no chance to flush or save) and waits until it is gone.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: false);
        }
        catch (InvalidOperationException)
        {
            // It had already exited.
        }

        _process.WaitForExit();
    }

    /// <summary>Waits for the process to end by itself; false (and it is killed) when it takes longer than <paramref name="timeout"/>.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (_process.WaitForExit(timeout))
        {
            _process.WaitForExit();
            return true;
        }

        Kill();
        return false;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }

        _process.Dispose();
    }

    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_lock)
        {
            if (line.Contains("damaged", StringComparison.OrdinalIgnoreCase))
            {
                _damaged.Add(line);
            }

            if (line.Contains("] Autoplay session ", StringComparison.Ordinal))
            {
                _sessions.Add(line);
            }

            if (line.Contains("[Error]", StringComparison.Ordinal) || line.Contains("[Exception]", StringComparison.Ordinal))
            {
                _errors.Add(line);
            }
        }
    }

    private List<string> Copy(List<string> lines)
    {
        lock (_lock)
        {
            return [.. lines];
        }
    }
}

using Tumblers.Platform.Logging;

namespace Tumblers.Fuzzing;

/// <summary>
/// Runs the cases of a target one after another on a worker thread of its own, each under a watchdog and
/// inside a log capture of its own (so a case's log lines neither reach the console nor pile up). A case
/// that runs past <see cref="CaseTimeout"/> is reported as hung and left behind on its thread; the rest go
/// on a new one. The first failing input of each kind of failure is kept. Runs of different targets may go
/// side by side.
/// </summary>
public sealed class FuzzRunner(int seed, TimeSpan? caseTimeout = null, int keptFailures = 8)
{
    public int Seed => seed;

    public TimeSpan CaseTimeout { get; } = caseTimeout ?? TimeSpan.FromSeconds(2);

    /// <summary>Runs cases 0 to <paramref name="cases"/> − 1 of <paramref name="target"/>.</summary>
    public FuzzOutcome Run(FuzzTarget target, long cases)
    {
        var failures = new List<FuzzFailure>();
        long failed = 0;
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        var worker = new CaseWorker();
        try
        {
            for (long index = 0; index < cases; index++)
            {
                var input = target.CaseInput(seed, index);
                var problem = worker.Run(() => RunCase(target, input), CaseTimeout, out var finished);
                if (!finished)
                {
                    problem = $"no answer within {CaseTimeout.TotalSeconds:0.#} s (hung)";
                    worker = new CaseWorker();
                }

                if (problem is not null)
                {
                    failed++;
                    // One input per kind of failure: a hundred copies of the first fault would hide the second.
                    if (failures.Count < keptFailures && kinds.Add(KindOf(problem)))
                    {
                        failures.Add(new FuzzFailure(target.Name, seed, index, problem, input));
                    }
                }
            }
        }
        finally
        {
            worker.Stop();
        }

        return new FuzzOutcome(target.Name, cases, failed, failures);
    }

    /// <summary>
    /// A failure's kind: for an escaped exception its type and the place it was thrown from, else the first
    /// line without the numbers and quoted texts that vary from input to input.
    /// </summary>
    public static string KindOf(string problem)
    {
        var lines = problem.Split('\n');
        var escaped = lines[0].IndexOf(" escaped", StringComparison.Ordinal);
        if (escaped >= 0)
        {
            var frame = Array.Find(lines, line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal));
            return lines[0][..escaped] + " " + (frame?.Split(" in ")[0].Trim() ?? string.Empty);
        }

        var kind = new System.Text.StringBuilder(lines[0].Length);
        var quoted = false;
        foreach (var c in lines[0])
        {
            if (c is '\'' or '"')
            {
                quoted = !quoted;
                kind.Append(c);
            }
            else if (!quoted && !char.IsAsciiDigit(c))
            {
                kind.Append(c);
            }
        }

        return kind.ToString();
    }

    /// <summary>Runs one input through <paramref name="target"/> on the calling thread; null when it held.</summary>
    public static string? RunCase(FuzzTarget target, byte[] input)
    {
        using var capture = Log.Capture();
        try
        {
            return target.Check(input);
        }
        catch (Exception exception)
        {
            return $"{exception.GetType().Name} escaped: {exception.Message}{Environment.NewLine}{exception.StackTrace}";
        }
    }

    /// <summary>A background thread that runs one piece of work at a time, handed over through two events.</summary>
    private sealed class CaseWorker
    {
        private readonly AutoResetEvent _start = new(false);
        private readonly ManualResetEventSlim _done = new(false);
        private Func<string?>? _work;
        private string? _result;
        private volatile bool _stopping;

        public CaseWorker()
        {
            // The game runs its parsers on the main thread, whose stack is 8 MiB. A clean context: the captures of whoever started the run must not collect every case's lines.
            using (ExecutionContext.SuppressFlow())
            {
                new Thread(Loop, maxStackSize: 8 * 1024 * 1024) { IsBackground = true, Name = "Fuzz case" }.Start();
            }
        }

        public string? Run(Func<string?> work, TimeSpan timeout, out bool finished)
        {
            _work = work;
            _done.Reset();
            _start.Set();
            finished = _done.Wait(timeout);
            return finished ? _result : null;
        }

        public void Stop()
        {
            _stopping = true;
            _start.Set();
        }

        private void Loop()
        {
            while (true)
            {
                _start.WaitOne();
                if (_stopping)
                {
                    return;
                }

                _result = _work!();
                _done.Set();
            }
        }
    }
}

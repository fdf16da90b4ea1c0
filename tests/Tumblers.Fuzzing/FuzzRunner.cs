using Tumblers.Platform.Logging;

namespace Tumblers.Fuzzing;

/// <summary>
/// Runs the cases of a target one after another on a worker thread of its own, each under a watchdog and
/// inside a log capture of its own (so a case's log lines neither reach the console nor pile up). A case
/// that runs past <see cref="CaseTimeout"/> is reported as hung and left behind on its thread; the rest go
/// on a new one. Runs of different targets may go side by side.
/// </summary>
public sealed class FuzzRunner(int seed, TimeSpan? caseTimeout = null, int keptFailures = 5)
{
    public int Seed => seed;

    public TimeSpan CaseTimeout { get; } = caseTimeout ?? TimeSpan.FromSeconds(2);

    /// <summary>Runs cases 0 to <paramref name="cases"/> − 1 of <paramref name="target"/>.</summary>
    public FuzzOutcome Run(FuzzTarget target, long cases)
    {
        var failures = new List<FuzzFailure>();
        long failed = 0;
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
                    if (failures.Count < keptFailures)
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

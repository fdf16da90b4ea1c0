using System.Diagnostics;
using System.Globalization;

namespace Tumblers.Bench;

/// <summary>
/// Times repeated runs of a piece of work and prints one line per figure:
/// <c>NAME.figure median unit p95 value</c>. Each sample runs the work a number of times and reports the
/// time per run, so tiny operations are measured above the timer's resolution.
/// </summary>
internal sealed class BenchContext(string benchmark, TextWriter output)
{
    public int Samples { get; init; } = 31;

    public int WarmupSamples { get; init; } = 5;

    /// <summary>The words given after the benchmark's name on the command line (a count, for example).</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>The first argument as a positive count, or <paramref name="fallback"/> when none is given.</summary>
    public int CountArgument(int fallback)
    {
        if (Arguments.Count == 0)
        {
            return fallback;
        }

        if (int.TryParse(Arguments[0], NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0)
        {
            return count;
        }

        throw new ArgumentException($"{benchmark}: '{Arguments[0]}' is not a positive count");
    }

    /// <summary>Reports the median and 95th percentile time of one run of <paramref name="work"/>, in microseconds.</summary>
    public void Measure(string figure, int runsPerSample, Action work)
    {
        var perRun = new double[Samples];
        for (var sample = -WarmupSamples; sample < Samples; sample++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var run = 0; run < runsPerSample; run++)
            {
                work();
            }

            var elapsed = Stopwatch.GetElapsedTime(start).TotalMicroseconds / runsPerSample;
            if (sample >= 0)
            {
                perRun[sample] = elapsed;
            }
        }

        Report(figure, perRun, "us");
    }

    /// <summary>Reports the bytes allocated on this thread by one run of <paramref name="work"/>.</summary>
    public void MeasureAllocations(string figure, int runsPerSample, Action work)
    {
        var perRun = new double[Samples];
        for (var sample = -WarmupSamples; sample < Samples; sample++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var run = 0; run < runsPerSample; run++)
            {
                work();
            }

            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / runsPerSample;
            if (sample >= 0)
            {
                perRun[sample] = bytes;
            }
        }

        Report(figure, perRun, "bytes");
    }

    /// <summary>
    /// Reports a figure measured some other way (a count, a size). A <paramref name="note"/> follows the
    /// figure on its line: what the work measured came to, so figures of unequal work are not compared.
    /// </summary>
    public void Report(string figure, double value, string unit, string? note = null) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{benchmark}.{figure} {value:0.###} {unit} p95 {value:0.###}{Noted(note)}"));

    /// <summary>Reports the median and 95th percentile of values measured some other way (sorts them), with an optional note as <see cref="Report(string, double, string, string?)"/>.</summary>
    public void ReportSamples(string figure, double[] values, string unit, string? note = null) => Report(figure, values, unit, note);

    private static string Noted(string? note) => string.IsNullOrEmpty(note) ? "" : " " + note;

    private void Report(string figure, double[] values, string unit, string? note = null)
    {
        Array.Sort(values);
        var median = values[values.Length / 2];
        var p95 = values[Math.Min(values.Length - 1, (int)Math.Ceiling(values.Length * 0.95) - 1)];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{benchmark}.{figure} {median:0.###} {unit} p95 {p95:0.###}{Noted(note)}"));
    }
}

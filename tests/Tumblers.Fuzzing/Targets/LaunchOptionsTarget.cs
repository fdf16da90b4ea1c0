/*
 * Feeds argument lists to the launch option parser and judges the answer. Input bytes hold one
 * argument a line: Args joins the samples that way, Check splits them again, and Mutate works on
 * the same lines. Two thirds of the mutated cases get the general byte mutations, and the rest get
 * one change to a whole argument of an untouched sample.
 */
using Tumblers.Desktop;

namespace Tumblers.Fuzzing.Targets;

/// <summary>
/// The command line (<see cref="LaunchOptions.Parse"/>): an input is the argument list, one argument a line.
/// Any list either gives options whose counts and times make sense, or no options and a message saying why.
/// </summary>
public sealed class LaunchOptionsTarget : FuzzTarget
{
    private static readonly string[] Options =
    [
        "--headless", "--frames", "--data-dir", "--seed", "--language", "--sandbox", "--level", "--rush", "--seconds",
        "--window", "--screen", "--sheet-url", "--screenshot", "--at", "--quit-after", "--instant-ads", "--autoplay",
        "--sessions", "--map", "--restarts", "--report", "--help", "-h",
    ];

    private readonly byte[][] _samples =
    [
        Args("--headless", "--frames", "600", "--data-dir", "/tmp/t", "--seed", "-7", "--language", "pt-BR"),
        Args("--sandbox", "--rush", "--seconds", "20.5", "--window", "Settings", "--screen", "result-win"),
        Args("--autoplay", "--sessions", "3", "--map", "4", "--restarts", "accept", "--report", "r.json", "--instant-ads"),
        Args("--level", "windmillway", "--screenshot", "a.png", "--at", "2", "--screenshot", "b.png", "--at", "0.5",
            "--quit-after", "9", "--sheet-url", "https://sheets.example/d/x"),
        Args("--help"),
    ];

    public override string Name => "command-line";

    public override IReadOnlyList<byte[]> Samples => _samples;

    /// <summary>
    /// Options carry a newline on both sides, so that one inserted in the middle of a line still
    /// becomes an argument of its own.
    /// </summary>
    public override IReadOnlyList<string> Tokens =>
    [
        .. Options.Select(option => "\n" + option + "\n"), "\n", "\n\n", " ", "-", "=", "0", "-1", "1e3", "NaN", "∞",
        "2147483648", "9223372036854775808", "http://", "file:///etc", "None", "Previous", "7",
    ];

    public override string? Check(byte[] input)
    {
        var text = FuzzText.Decode(input);
        // Splitting an empty text would give one empty argument, so the empty list is made
        // explicitly.
        var args = text.Length == 0 ? [] : text.Split('\n');
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            return string.IsNullOrWhiteSpace(error) ? "refused without saying why" : null;
        }

        if (error is not null)
        {
            return $"options given together with the error '{error}'";
        }

        // The first arm that matches gives the report. The number tests are written as negated
        // conditions so that NaN, which fails every comparison, is reported as well. Zero is
        // accepted for the quit and screenshot times but not for the seconds. Optional values
        // matched with { } are judged only when set.
        return options switch
        {
            { Frames: <= 0 } => $"--frames {options.Frames}",
            { Sessions: <= 0 } => $"--sessions {options.Sessions}",
            { Seconds: { } seconds } when !(seconds > 0 && double.IsFinite(seconds)) => $"--seconds {seconds}",
            { QuitAfterSeconds: { } quit } when !(quit >= 0 && double.IsFinite(quit)) => $"--quit-after {quit}",
            _ when options.Screenshots.Any(shot => !(shot.AtSeconds >= 0 && double.IsFinite(shot.AtSeconds)) || string.IsNullOrWhiteSpace(shot.Path))
                => "a screenshot without a file or a sound time",
            { Window: UI.MainSceneWindows.Previous } => "--window Previous",
            { Level: { } level } when string.IsNullOrWhiteSpace(level) => "an empty --level",
            { Language: { } language } when string.IsNullOrWhiteSpace(language) => "an empty --language",
            _ => null,
        };
    }

    /// <summary>Whole-argument changes besides the byte mutations: one dropped, repeated or swapped.</summary>
    protected override byte[] Mutate(FuzzRandom random, Mutator mutator)
    {
        if (random.Next(3) != 0)
        {
            return mutator.Mutate(random);
        }

        // Split gives at least one element, so the draw for the position below always has a range.
        var args = FuzzText.Decode(random.Pick(_samples)).Split('\n').ToList();
        var at = random.Next(args.Count);
        switch (random.Next(4))
        {
            case 0:
                // Removing the only argument, as in the --help sample, leaves an empty input,
                // which Check turns into an empty list.
                args.RemoveAt(at);
                break;
            case 1:
                args.Insert(at, args[random.Next(args.Count)]);
                break;
            case 2:
                (args[at], args[^1]) = (args[^1], args[at]);
                break;
            default:
                // Placed before the argument at that position, it can part an option from its
                // value: "--frames", "600" may become "--frames", "--seed", "600".
                args.Insert(at, random.Pick(Options));
                break;
        }

        return Utf8(string.Join('\n', args));
    }

    /// <summary>
    /// An argument must not contain a newline itself, or Check would read it as two.
    /// </summary>
    private static byte[] Args(params string[] args) => Utf8(string.Join('\n', args));
}

using System.Text;

namespace Tumblers.Fuzzing;

/// <summary>
/// One parser or loader of the game, fed a case's bytes. <see cref="Check"/> runs the real code and judges
/// what came out: it returns null when the outcome is sound, or says what is wrong. An exception that
/// leaves <see cref="Check"/> escaped the code under test, which counts as a failure too: the game's rule
/// is that bad input gets a log line and a neutral value. A target may be called from several threads
/// at once, each on its own case.
/// </summary>
public abstract class FuzzTarget
{
    private Mutator? _mutator;

    /// <summary>The name in reports and on the command line (fuzz.NAME.failures).</summary>
    public abstract string Name { get; }

    /// <summary>Valid inputs to mutate; the first cases of a run are these, unchanged.</summary>
    public abstract IReadOnlyList<byte[]> Samples { get; }

    /// <summary>Words of the input's own language that mutations put in (option names, CSV quoting).</summary>
    public virtual IReadOnlyList<string> Tokens => [];

    /// <summary>The longest run a "huge string" mutation inserts.</summary>
    public virtual int MaxHugeLength => 64 * 1024;

    /// <summary>Runs the code under test on <paramref name="input"/>; null when it held, else what went wrong.</summary>
    public abstract string? Check(byte[] input);

    /// <summary>The input of case <paramref name="caseIndex"/> of a run seeded with <paramref name="seed"/>; the same on every machine.</summary>
    public byte[] CaseInput(int seed, long caseIndex)
    {
        if (caseIndex < Samples.Count)
        {
            return Samples[(int)caseIndex];
        }

        _mutator ??= new Mutator(Samples, Tokens, MaxHugeLength);
        var random = new FuzzRandom(FuzzRandom.CaseSeed(seed, Name, caseIndex));
        return Mutate(random, _mutator);
    }

    /// <summary>How a case is made from the samples; targets with inputs of their own shape add to it.</summary>
    protected virtual byte[] Mutate(FuzzRandom random, Mutator mutator) => mutator.Mutate(random);

    protected static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}

namespace Tumblers.Fuzzing;

/// <summary>A failed case, with what it takes to replay it: the run's seed and the case index, or the input itself.</summary>
public sealed record FuzzFailure(string Target, int Seed, long CaseIndex, string Problem, byte[] Input)
{
    public string InputBase64 => Convert.ToBase64String(Input);

    public override string ToString() =>
        $"fuzz {Target}: case {CaseIndex} of seed {Seed} failed: {Problem}{Environment.NewLine}" +
        $"  input ({Input.Length} bytes): {FuzzText.Preview(Input)}{Environment.NewLine}" +
        $"  base64: {(Input.Length <= 4096 ? InputBase64 : InputBase64[..4096] + "…")}";
}

/// <summary>What a run of one target gave: how many cases ran, how many failed, and the first failures.</summary>
public sealed record FuzzOutcome(string Target, long Cases, long FailureCount, IReadOnlyList<FuzzFailure> Failures);

using Tumblers.Fuzzing;
using Tumblers.Fuzzing.Targets;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Fuzzing;

/// <summary>
/// Every parser and loader survives a few hundred seeded bad inputs: nothing escapes, nothing hangs,
/// loaded records keep their rules and write back what they read. A failure names its seed and case, and
/// shows the input (also as base64), so it can be replayed with <see cref="FuzzRunner.RunCase"/>.
/// </summary>
public class FuzzTests
{
    public const int Seed = 7;

    public const int CasesPerTarget = 600;

    public static TheoryData<string> Targets() =>
        [.. FuzzTargets.Names.Where(name => name != FuzzSdkCallbackTests.Target)];

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_target_survives_seeded_bad_inputs(string target) => AssertSurvives(target);

    internal static void AssertSurvives(string target)
    {
        var outcome = new FuzzRunner(Seed).Run(FuzzTargets.Named(target), CasesPerTarget);

        Assert.Equal(CasesPerTarget, outcome.Cases);
        Assert.True(outcome.FailureCount == 0,
            $"{outcome.FailureCount} of {outcome.Cases} cases failed; the first of each kind:{Environment.NewLine}" +
            string.Join(Environment.NewLine, outcome.Failures));
    }
}

/// <summary>The SDK callback runs the reward action its own bridge keeps, so a bare bridge needs no game.</summary>
public class FuzzSdkCallbackTests
{
    public const string Target = "sdk-callback";

    [Fact]
    public void The_sdk_callback_survives_seeded_bad_inputs() => FuzzTests.AssertSurvives(Target);
}

public class FuzzerTests
{
    [Fact]
    public void The_same_seed_makes_the_same_cases_and_another_seed_other_ones()
    {
        var first = new AdSheetTarget();
        var second = new AdSheetTarget();

        for (var index = 0; index < 200; index++)
        {
            Assert.Equal(first.CaseInput(11, index), second.CaseInput(11, index));
        }

        Assert.Equal(first.Samples[0], first.CaseInput(11, 0));
        var differing = Enumerable.Range(first.Samples.Count, 50).Count(index => !first.CaseInput(11, index).AsSpan().SequenceEqual(first.CaseInput(12, index)));
        Assert.True(differing > 40, $"only {differing} of 50 cases differ between two seeds");
    }

    [Theory]
    [InlineData("fine", null)]
    [InlineData("throw", "FormatException escaped: the input says throw")]
    [InlineData("hang", "no answer within 0.2 s (hung)")]
    [InlineData("judge", "judged wrong")]
    public void A_case_that_throws_hangs_or_is_judged_wrong_fails_with_its_input(string input, string? problem)
    {
        var target = new ScriptedTarget(input);

        var outcome = new FuzzRunner(seed: 3, caseTimeout: TimeSpan.FromMilliseconds(200)).Run(target, cases: 3);

        Assert.Equal(problem is null ? 0 : 3, outcome.FailureCount);
        if (problem is not null)
        {
            // All three are the same kind of failure: the first stands for them.
            var failure = Assert.Single(outcome.Failures);
            Assert.StartsWith(problem, failure.Problem);
            Assert.Equal((target.Name, 3, 0L), (failure.Target, failure.Seed, failure.CaseIndex));
            Assert.Equal(input, System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(failure.InputBase64)));
        }
    }

    [Theory]
    // The texts are escaped: an attribute cannot carry a lone surrogate.
    [InlineData(new byte[] { 0x61, 0xED, 0xA0, 0x80, 0x62 }, "a\\uD800b")]
    [InlineData(new byte[] { 0xED, 0xB0, 0x80 }, "\\uDC00")]
    [InlineData(new byte[] { 0xFF, 0x61 }, "\\uFFFDa")]
    [InlineData(new byte[] { 0xF0, 0x9F, 0x98, 0x80 }, "\\uD83D\\uDE00")]
    public void Case_bytes_decode_to_text_with_lone_surrogates_kept(byte[] bytes, string escaped)
    {
        var text = System.Text.RegularExpressions.Regex.Unescape(escaped);
        Assert.Equal(text, FuzzText.Decode(bytes));
        if (!text.Contains('\uFFFD'))
        {
            Assert.Equal(bytes, FuzzText.Encode(text));
        }
    }

    /// <summary>Every case is the one sample; the sample says what the check does.</summary>
    private sealed class ScriptedTarget(string behaviour) : FuzzTarget
    {
        public override string Name => "scripted";

        public override IReadOnlyList<byte[]> Samples { get; } = [System.Text.Encoding.UTF8.GetBytes(behaviour)];

        public override string? Check(byte[] input) => behaviour switch
        {
            "throw" => throw new FormatException("the input says throw"),
            "hang" => Hang(),
            "judge" => "judged wrong",
            _ => null,
        };

        protected override byte[] Mutate(FuzzRandom random, Mutator mutator) => Samples[0];

        private static string? Hang()
        {
            Thread.Sleep(Timeout.Infinite);
            return null;
        }
    }
}

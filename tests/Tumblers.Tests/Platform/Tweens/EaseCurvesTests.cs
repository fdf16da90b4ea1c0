/*
 * Checks the easing functions as pure calls to EaseCurves.Evaluate: exact ends for the whole enum,
 * known values along selected curves, and the overshoot and mirror relations between them.
 */
using Tumblers.Platform.Tweens;

namespace Tumblers.Tests.Platform.Tweens;

public class EaseCurvesTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum itself means a newly added ease is tested without a change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_exactly_zero_and_ends_at_exactly_one(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        // Times outside 0 to 1 are clamped, so even curves that overshoot midway give exactly 0 or
        // 1 here.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and InExpo at 0.5 is 2 to the power -5 =
    /// 0.03125. Back and elastic values may leave the 0 to 1 range.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Curves_pass_through_their_known_midpoints(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_curves_overshoot_and_in_curves_mirror_out_curves()
    {
        Assert.True(EaseCurves.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(EaseCurves.Evaluate(Ease.OutBack, 0.8f) > 1f);
        // Mirroring means In(t) = 1 - Out(1 - t); for cubic at 0.7 both sides are 0.343.
        Assert.Equal(1f - EaseCurves.Evaluate(Ease.OutCubic, 0.3f), EaseCurves.Evaluate(Ease.InCubic, 0.7f), 5);
    }
}

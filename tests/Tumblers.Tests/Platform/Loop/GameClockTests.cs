/*
 * Checks how a game clock turns frame lengths or host readings into scaled time and a number of
 * fixed steps. The tests build their own clock, set its scale if needed, begin one or more frames
 * and then read its totals. A frame must be begun before its steps are taken, and CountSteps takes
 * them until the clock refuses another. Expected counts rest on a step of 1/60 s, a frame clamp of
 * 1/3 s and a cap of 20 steps a frame.
 */
using Tumblers.Platform.Loop;

namespace Tumblers.Tests.Platform.Loop;

public class GameClockTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Time left over carries into the next frame. At 1/40 s a frame is worth 1.5 steps, so the
    /// first gives 1 and keeps 0.5, and the second has 2.0 and gives 2.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, new[] { 1, 1, 1, 1 })]
    [InlineData(1f / 30f, 1f, new[] { 2, 2, 2, 2 })]
    [InlineData(1f / 120f, 1f, new[] { 0, 1, 0, 1 })]
    [InlineData(1f / 40f, 1f, new[] { 1, 2, 1, 2 })]
    [InlineData(1f / 60f, 0.5f, new[] { 0, 1, 0, 1 })]
    [InlineData(1f / 30f, 2f, new[] { 4, 4 })]
    [InlineData(1f / 30f, 0f, new[] { 0, 0, 0 })]
    [InlineData(1f, 1f, new[] { 20, 20 })] // a stall counts as a third of a second
    public void Fixed_steps_follow_scaled_time(float frameSeconds, float timeScale, int[] expectedSteps)
    {
        var clock = new GameClock { TimeScale = timeScale };

        var steps = new int[expectedSteps.Length];
        for (var frame = 0; frame < steps.Length; frame++)
        {
            clock.BeginFixedFrame(frameSeconds);
            steps[frame] = CountSteps(clock);
        }

        Assert.Equal(expectedSteps, steps);
        // Fixed time advances by the steps taken, not by the frame time: four frames of 1/120 s
        // yield two steps, so 2/60 s.
        Assert.Equal(expectedSteps.Sum() * (double)Step, clock.FixedTime, 6);
    }

    [Fact]
    public void A_stall_at_double_speed_takes_the_capped_steps_and_drops_the_rest()
    {
        var clock = new GameClock { TimeScale = 2f };

        // The 1 s frame is clamped to 1/3 s and doubled to 2/3 s, which is 40 steps. Only 20 are
        // granted, and the next frame's count of exactly 2 shows that the other 20 were not
        // carried over.
        clock.BeginFixedFrame(1f);
        var stallSteps = CountSteps(clock);
        clock.BeginFixedFrame(1f / 60f);
        var nextSteps = CountSteps(clock);

        Assert.Equal(20, clock.MaximumFixedStepsPerFrame);
        Assert.Equal(20, stallSteps);
        Assert.Equal(2, nextSteps);
    }

    [Fact]
    public void Frame_time_is_clamped_then_scaled_while_real_time_runs_on()
    {
        var clock = new GameClock { TimeScale = 0.5f };

        clock.BeginFixedFrame(0.1f);
        clock.BeginFixedFrame(2f);

        Assert.Equal(1f / 3f, clock.UnscaledDeltaTime, 6);
        Assert.Equal(1f / 6f, clock.DeltaTime, 6);
        // The frames add 0.1 × 0.5 = 0.05 and 1/3 × 0.5 = 1/6. Unscaled time instead adds the raw
        // 0.1 and 2, free of the clamp.
        Assert.Equal(0.05 + 1.0 / 6.0, clock.Time, 6);
        Assert.Equal(2.1, clock.UnscaledTime, 6);
        Assert.Equal(2, clock.FrameCount);
    }

    [Fact]
    public void A_zero_time_scale_pauses_game_time_but_not_real_time()
    {
        var clock = new GameClock();
        clock.BeginFixedFrame(0.25f);

        clock.TimeScale = 0f;
        clock.BeginFixedFrame(0.25f);

        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(0.25f, clock.UnscaledDeltaTime);
        Assert.Equal(0.25, clock.Time, 6);
        Assert.Equal(0.5, clock.UnscaledTime, 6);
        Assert.False(clock.TryConsumeFixedStep());
    }

    [Fact]
    public void Host_readings_give_deltas_from_the_second_frame_on()
    {
        var clock = new GameClock();

        // The first reading has no earlier one to subtract, so its delta is 0. The later step back
        // to 5.0 also gives 0, and unscaled time stays at 5.25.
        clock.BeginFrame(5.0);
        var first = clock.DeltaTime;
        clock.BeginFrame(5.25);
        var second = clock.DeltaTime;
        clock.BeginFrame(5.0);
        var backwards = clock.DeltaTime;

        Assert.Equal(0f, first);
        Assert.Equal(0.25f, second, 6);
        Assert.Equal(0f, backwards);
        Assert.Equal(5.25, clock.UnscaledTime, 6);
        Assert.Equal(0.25, clock.Time, 6);
    }

    [Fact]
    public void Interpolation_is_the_share_of_a_step_left_over()
    {
        var clock = new GameClock();

        // One and a half steps are begun and CountSteps takes the whole one, so the interpolation
        // must be read after it to give 0.5.
        clock.BeginFixedFrame(1.5f * Step);
        CountSteps(clock);

        Assert.Equal(0.5f, clock.FixedInterpolation, 4);
    }

    [Fact]
    public void Steps_the_host_did_not_take_are_not_owed_to_the_next_frame()
    {
        var clock = new GameClock();

        // This frame is worth six steps, none of which is taken before the next frame begins.
        clock.BeginFixedFrame(1f / 10f);
        clock.BeginFixedFrame(Step);

        Assert.Equal(1, CountSteps(clock));
    }

    [Theory]
    [InlineData("TimeScale", -0.5f)]
    [InlineData("TimeScale", float.NaN)]
    [InlineData("FixedDeltaTime", 0f)]
    [InlineData("MaximumDeltaTime", -1f)]
    [InlineData("TargetFrameRate", 0f)]
    [InlineData("TargetFrameRate", -2f)]
    public void Settings_out_of_range_are_refused(string setting, float value)
    {
        var clock = new GameClock();

        // The assignment is wrapped in a delegate so that its exception is raised inside
        // Assert.Throws. The frame rate is an int, hence the cast from the shared float parameter.
        Action set = setting switch
        {
            "TimeScale" => () => clock.TimeScale = value,
            "FixedDeltaTime" => () => clock.FixedDeltaTime = value,
            "MaximumDeltaTime" => () => clock.MaximumDeltaTime = value,
            _ => () => clock.TargetFrameRate = (int)value,
        };

        Assert.Throws<ArgumentOutOfRangeException>(set);
    }

    [Fact]
    public void Unlimited_frame_rate_is_minus_one()
    {
        var clock = new GameClock { TargetFrameRate = -1 };

        Assert.Equal(-1, clock.TargetFrameRate);
    }

    private static int CountSteps(GameClock clock)
    {
        var steps = 0;
        while (clock.TryConsumeFixedStep())
        {
            steps++;
        }

        return steps;
    }
}

/*
 * Checks Easing.Evaluate for each Ease value at the ends, outside the range and in between, then a
 * few exact results and the overshoot of the Back eases. AllEases lists the enum at run time, so a
 * new member is tested without a change here.
 */
using Zoo.Engine.Tweening;

namespace Zoo.Engine.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_0_to_1_without_jumps_at_the_ends(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Time outside 0 to 1 is clamped: -0.5 gives 0 and 1.5 gives 1.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Sampling just inside the ends catches an ease that is right only at exactly 0 and 1.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
        if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal))
        {
            Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        }

        // Continuous inside: no step between neighbouring samples larger than the steepest built-in ease allows.
        var previous = 0f;
        for (var i = 1; i <= 1000; i++)
        {
            // Steps of 0.001 with a limit of 0.05 allow a slope of up to 50.
            var v = Easing.Evaluate(ease, i / 1000f);
            Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps at {i / 1000f}");
            previous = v;
        }
    }

    /// <summary>
    /// Worked by formula: InOutCubic at 0.25 is 4 · 0.25³ = 0.0625, and InExpo at 0.5 is 2^(5 - 10)
    /// = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    public void Known_values(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Back_eases_overshoot_and_the_overshoot_is_adjustable()
    {
        var peak = 0f;
        for (var i = 1; i < 100; i++)
        {
            peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        }

        Assert.InRange(peak, 1.05f, 1.2f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.3f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f, 3f, 0f) > Easing.Evaluate(Ease.OutBack, 0.6f));
        // With an overshoot of 0 the OutBack formula reduces to OutCubic.
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.6f), Easing.Evaluate(Ease.OutBack, 0.6f, 0f, 0f), 5);
    }
}

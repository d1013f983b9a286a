/*
 * Tweens a colour from black to white, eased by a curve, and checks its middle and end.
 */
using Zoo.Engine;
using Zoo.Engine.Tweening;

namespace Zoo.Engine.Tests.Tweening;

public sealed class ColorAndCurveTweenTests
{
    [Fact]
    public void Colour_tween_with_a_curve_ease_ends_on_the_curve_end_and_passes_its_middle()
    {
        using var host = new HeadlessHost();
        var colour = Color.Black;
        var bump = Curve.Linear(0, 0, 1, 1);
        bump.AddKey(0.5f, 0.9f);
        Tweens.ToColor(host.Host, () => colour, c => colour = c, Color.White, 1f).SetEase(bump);
        host.StepSeconds(0.5f);
        // The key at (0.5, 0.9) lifts the halfway value to about 0.9 instead of 0.5.
        Assert.InRange(colour.R, 0.85f, 0.95f);
        host.StepSeconds(0.6f);
        Assert.Equal(Color.White, colour);
    }
}

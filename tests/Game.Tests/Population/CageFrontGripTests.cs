/*
 * Builds the visitor points into a headless scene and turns the two hand offsets of each cage
 * front grip into world space, where they must meet a bar's X and lie just in front of it.
 */
using System.Numerics;
using Veltrane.Zoo.Actors;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Game.Tests.Population;

public sealed class CageFrontGripTests
{
    [Fact]
    public void Each_cage_front_point_puts_both_hands_on_a_bar_just_in_front_of_the_bars()
    {
        using var host = new HeadlessHost();
        ZooVisitorPoints? points = null;
        host.LoadScene("points", scene => points = ZooVisitorPoints.Build(scene));
        host.StepFrame();
        // An empty list would let the loop below pass without checking a single grip.
        Assert.NotEmpty(points!.CageFrontPoints);
        foreach (var point in points.CageFrontPoints)
        {
            var grip = point.SceneObject.GetComponent<CageFrontGrip>()!;
            foreach (var offset in new[] { grip._leftOffset, grip._rightOffset })
            {
                var hand = point.TransformPoint(offset);
                Assert.Equal(ZooVisitorPoints.NearestBarX(hand.X), hand.X, 4);
                Assert.InRange(hand.Z, -0.1f, -0.035f);
            }

            Assert.True(grip._leftOffset.X < 0f && grip._rightOffset.X > 0f);
        }
    }
}

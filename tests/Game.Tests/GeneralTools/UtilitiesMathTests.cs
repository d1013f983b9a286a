/*
 * Pins the numeric behaviour of the static Utilities helpers for vectors, ranges, layers, lines,
 * boxes, transforms and camera visibility, using inputs whose results can be worked out by hand.
 * The pure-math tests call a helper and compare at once. Tests that need transforms or a camera
 * create a HeadlessHost, load a scene into it before creating objects, and dispose it through the
 * using declaration. Results that pass through trigonometry or a square root are mostly compared
 * with a tolerance, because rounding would defeat an exact match.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;
using VLQ;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class UtilitiesMathTests
{
    [Fact]
    public void Planes_and_spaces()
    {
        Assert.Equal(new Vector3(1, 0, 3), Utilities.ToXZPlane(new Vector3(1, 2, 3)));
        Assert.Equal(new Vector3(1, 2, 0), Utilities.ToXYPlane(new Vector3(1, 2, 3)));
        Assert.Equal(new Vector3(0, 2, 3), Utilities.ToYZPlane(new Vector3(1, 2, 3)));
        Assert.Equal(new Vector2(1, 3), Utilities.FromXZSpace(new Vector3(1, 2, 3)));
        Assert.Equal(new Vector3(1, 0, 2), Utilities.ToXZSpace(new Vector2(1, 2)));
        // The mean is taken per component: (0+4)/2 = 2, (2+4)/2 = 3, (4+4)/2 = 4.
        Assert.Equal(new Vector3(2, 3, 4), Utilities.GetMiddleVector(new Vector3(0, 2, 4), new Vector3(4, 4, 4)));
        // The angle is in radians and runs from +X towards +Y, so a quarter turn at radius 2 lands
        // on (0, 2). MathF.PI is rounded, which leaves a tiny X instead of an exact zero.
        var onCircle = Utilities.FindPointOnCircle(2, MathF.PI / 2);
        Assert.Equal(0, onCircle.X, 5);
        Assert.Equal(2, onCircle.Y, 5);
    }

    /// <summary>
    /// A difference equal to the tolerance fails: 1.5 - 1 is exactly 0.5, and equal values fail at
    /// tolerance 0. The vector overloads get the same number in each component, so the rows hold
    /// for a per-component test and for a distance test alike; 0.25 on three axes is a distance of
    /// about 0.433, still below 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.5f, 0.5f, false)]
    [InlineData(1f, 1.25f, 0.5f, true)]
    [InlineData(1f, 1.005f, 0.01f, true)]
    [InlineData(1f, 1f, 0f, false)]
    public void Approximately_is_strict(float a, float b, float tolerance, bool expected)
    {
        Assert.Equal(expected, Utilities.Approximately(a, b, tolerance));
        Assert.Equal(expected, Utilities.Approximately(new Vector3(a), new Vector3(b), tolerance));
        Assert.Equal(expected, Utilities.Approximately(new Vector2(a), new Vector2(b), tolerance));
    }

    /// <summary>
    /// Rounding goes towards positive infinity, not away from zero: -15 becomes -10, not -20. Exact
    /// multiples such as 40 stay put.
    /// </summary>
    [Theory]
    [InlineData(41f, 50)]
    [InlineData(40f, 40)]
    [InlineData(0.5f, 10)]
    [InlineData(-15f, -10)]
    public void Prettify_rounds_up_to_tens(float number, int expected) => Assert.Equal(expected, Utilities.PrettifyNumber(number));

    /// <summary>
    /// Indices below length come back unchanged. From length on, they cycle through
    /// offset..length-1; with length 10 and offset 3 that is seven slots, so 12 gives 3 + 2 = 5, 16
    /// gives 9 and 17 wraps to 3 again. When offset equals length the cycle has no slots, and the
    /// last index, 9, is returned instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(12, 10, 3, 5)]
    [InlineData(9, 10, 3, 9)]
    [InlineData(10, 10, 3, 3)]
    [InlineData(16, 10, 3, 9)]
    [InlineData(17, 10, 3, 3)]
    [InlineData(15, 10, 10, 9)]
    public void Loop_level_index_cycles_past_the_end(int index, int length, int offset, int expected) =>
        Assert.Equal(expected, Utilities.LoopLevelIndex(index, length, offset));

    /// <summary>
    /// A match is start plus zero or more whole periods: 13 = 3 + 2 * 5, while 2 lies before the
    /// start. The start itself matches even with a negative period, and a zero period gives false
    /// for 8 rather than a division error.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 13, true)]
    [InlineData(3, 5, 3, true)]
    [InlineData(3, 5, 14, false)]
    [InlineData(3, 5, 2, false)]
    [InlineData(3, 0, 8, false)]
    [InlineData(3, -2, 3, true)]
    public void Is_number_in_period(int start, int period, int number, bool expected) =>
        Assert.Equal(expected, Utilities.IsNumberInPeriod(start, period, number));

    [Fact]
    public void Integers_ranges_and_flags()
    {
        // The vector holds the minimum in X and the maximum in Y, and both ends count as inside.
        Assert.True(Utilities.IsValueInRange(new Vector2(0, 1), 1));
        Assert.True(Utilities.IsValueInRange(new Vector2(0, 1), 0));
        Assert.False(Utilities.IsValueInRange(new Vector2(0, 1), 1.0001f));
        // Every bit of the flag must be present: 6 is binary 110 and 5 is 101, so sharing one bit
        // is not enough. A zero flag asks for no bits and therefore holds.
        Assert.True(Utilities.HasFlag(6, 4));
        Assert.False(Utilities.HasFlag(6, 5));
        Assert.True(Utilities.HasFlag(6, 0));
        Assert.True(Utilities.HasFlag(6L, 2L));
        Assert.Equal(120, Utilities.Fact(5));
        // Negative input yields 1, the empty product, rather than an exception.
        Assert.Equal(1, Utilities.Fact(-3));
        Assert.Equal(1.5f, Utilities.Remap(5, 0, 10, 1, 2));
        // Input outside the source range is extrapolated, not clamped: 20 is twice the span 0..10,
        // so the result is twice the span 0..1.
        Assert.Equal(2f, Utilities.Remap(20, 0, 10, 0, 1));
        Assert.Equal(0.25f, Utilities.RemapTo01(5, 0, 20));
        Assert.True(Utilities.GetThreadsCount() >= 1);
    }

    /// <summary>
    /// The length is divided among the workers with a floor of 64: 1000 / 8 = 125 is kept, while
    /// 100 / 8 would be about 12 and is raised.
    /// </summary>
    [Theory]
    [InlineData(100, 8, 64)]
    [InlineData(1000, 8, 125)]
    public void Job_batch_size(int length, int workers, int expected)
    {
        // The worker count is static and outlives this test, so it is put back in the finally
        // block even when the assertion throws.
        var saved = Zoo.Engine.Jobs.MaxWorkerCount;
        Zoo.Engine.Jobs.MaxWorkerCount = workers;
        try
        {
            Assert.Equal(expected, Utilities.GetJobBatchSize(length));
        }
        finally
        {
            Zoo.Engine.Jobs.MaxWorkerCount = saved;
        }
    }

    [Fact]
    public void Bezier_clamps_its_parameter()
    {
        var p0 = new Vector3(0, 0, 0);
        var p3 = new Vector3(3, 0, 0);
        // Parameters outside 0..1 return the nearer end point instead of running along the
        // extended curve.
        Assert.Equal(p0, Utilities.CalculateBezier(p0, new Vector3(1, 1, 0), new Vector3(2, 1, 0), p3, -1));
        Assert.Equal(p3, Utilities.CalculateBezier(p0, new Vector3(1, 1, 0), new Vector3(2, 1, 0), p3, 2));
        // At 0.5 the cubic weights are 1/8, 3/8, 3/8, 1/8, so X = 0.375 + 0.75 + 0.375 = 1.5 and Y
        // = 0.375 + 0.375 = 0.75.
        Assert.Equal(new Vector3(1.5f, 0.75f, 0), Utilities.CalculateBezier(p0, new Vector3(1, 1, 0), new Vector3(2, 1, 0), p3, 0.5f));
    }

    [Fact]
    public void Clamp_rotation_replaces_one_component()
    {
        var rotation = Quat.Euler(0, 80, 0);
        var clamped = Utilities.ClampRotation(rotation, 0, 30, Utilities.QuaternionAxis.y);
        // The limit is read from a quaternion with the maximum angle on all three axes, and its Y
        // component is copied in. W keeps its old value, so the result is not renormalised; an
        // expectation built from a yaw of 30 alone would not describe this.
        var qMax = Quat.Euler(30, 30, 30);

        Assert.Equal(qMax.Y, clamped.Y);
        Assert.Equal(rotation.W, clamped.W);
        Assert.Equal(rotation.X, clamped.X);
        // The cast compiles whether or not the enum has a member with this value; the rotation
        // must come back untouched.
        Assert.Equal(rotation, Utilities.ClampRotation(rotation, 0, 30, (Utilities.QuaternionAxis)5));
    }

    [Fact]
    public void Lines_and_segments()
    {
        var start = Vector3.Zero;
        var end = new Vector3(4, 0, 0);
        Assert.Equal(end, Utilities.GetClosestPointOnFiniteLine(new Vector3(9, 1, 0), start, end));
        // A segment of zero length has no direction to project on, so its start is the answer.
        Assert.Equal(start, Utilities.GetClosestPointOnFiniteLine(new Vector3(9, 1, 0), start, start));
        // The out value is a distance from the start, not a fraction: the projection at 9 is cut
        // to the segment's length, 4.
        Assert.Equal(end, Utilities.NearestPointOnFiniteLine(start, end, new Vector3(9, 1, 0), out var along));
        Assert.Equal(4, along);
        Utilities.NearestPointOnFiniteLine(start, start, new Vector3(9, 1, 0), out var none);
        Assert.Equal(0, none);
        Assert.Equal(new Vector3(2, 0, 0), Utilities.GetClosestPointOnFiniteLine(new Vector3(2, 3, 0), start, end));
        Assert.Equal(3, Utilities.GetClosestDistanceToFiniteLine(new Vector3(2, 3, 0), start, end), 5);
        Assert.Equal(9, Utilities.GetClosestSqrDistanceToFiniteLine(new Vector3(2, 3, 0), start, end), 5);

        // The direction need not have unit length: (2, 0, 0) still gives 7 along X, and nothing is
        // cut off at its tip.
        Assert.Equal(new Vector3(7, 0, 0), Utilities.GetClosestPointOnInfiniteLine(new Vector3(7, 2, 0), start, new Vector3(2, 0, 0)));
        Assert.Equal(start, Utilities.GetClosestPointOnInfiniteLine(new Vector3(7, 2, 0), start, Vector3.Zero));
        Assert.Equal(2, Utilities.GetClosestDistanceToInfiniteLine(new Vector3(7, 2, 0), start, new Vector3(5, 0, 0)), 5);
        Assert.Equal(4, Utilities.GetClosestSqrDistanceToInfiniteLine(new Vector3(7, 2, 0), start, new Vector3(5, 0, 0)), 5);
        // A zero direction reports distance 0, although the closest-point call above returns
        // start, which is about 7.28 away from this point.
        Assert.Equal(0, Utilities.GetClosestDistanceToInfiniteLine(new Vector3(7, 2, 0), start, Vector3.Zero));
    }

    [Fact]
    public void Boxes_fit_and_intersect_in_XZ()
    {
        // Bounds takes a centre and a full size, so the parent spans -5..5 on each axis.
        var parent = new Bounds(Vector3.Zero, new Vector3(10, 10, 10));
        Assert.True(Utilities.Contains(parent, new Bounds(Vector3.One, Vector3.One)));
        Assert.False(Utilities.Contains(parent, new Bounds(new Vector3(5, 0, 0), Vector3.One)));

        // With a half size of 1, the centre may go no further than 4 from the middle: X 6 becomes
        // 4 and Z -7 becomes -4. Y is outside too but must stay 20.
        var moved = Utilities.FitBoundsInsideXZ(parent, new Bounds(new Vector3(6, 20, -7), new Vector3(2, 2, 2)));
        Assert.Equal(new Vector3(4, 20, -4), moved.Center);

        // A box wider than its parent cannot fit, so the minimum edges are aligned and the excess
        // hangs over the maximum side.
        var wide = Utilities.FitBoundsInsideXZ(parent, new Bounds(Vector3.Zero, new Vector3(14, 1, 1)));
        Assert.Equal(parent.Min.X, wide.Min.X);

        // The second box covers 3..7 on X and Z, which leaves 3..5 in common: centre 4, half size
        // 1. Y is flattened to zero.
        var overlap = Utilities.IntersectXZ(parent, new Bounds(new Vector3(5, 3, 5), new Vector3(4, 4, 4)));
        Assert.Equal(new Vector3(4, 0, 4), overlap.Center);
        Assert.Equal(new Vector3(1, 0, 1), overlap.Extents);
        // The other box starts at 49.5, past the parent's edge at 5. No overlap shows up as
        // negative extents, so callers have to test the sign.
        Assert.True(Utilities.IntersectXZ(parent, new Bounds(new Vector3(50, 0, 0), Vector3.One)).Extents.X < 0);
    }

    [Fact]
    public void Layers_and_masks()
    {
        // The mask comes first, then the layer. C# uses the low five bits of an int shift count,
        // so 1 << 33 equals 2 and layer 33 acts as layer 1.
        Assert.True(Utilities.Contains(2, 33));
        Assert.False(Utilities.Contains(1, 33));
        Assert.Equal(5, Utilities.ToSingleLayer(32));
        // A mask without bits has no layer, and int.MinValue reports that. As an input, the same
        // number is a mask with just bit 31 set.
        Assert.Equal(int.MinValue, Utilities.LayerMaskToSingleLayer(0));
        Assert.Equal(31, Utilities.ToSingleLayer(int.MinValue));
    }

    [Fact]
    public void Hierarchy_lookups()
    {
        using var host = new HeadlessHost();
        host.LoadScene("h", _ => { });
        var root = host.CreateObject("Root");
        var child = host.CreateObject("Child", root.Transform);
        var leaf = host.CreateObject("Leaf", child.Transform);
        var other = host.CreateObject("Leaf", root.Transform);
        root.AddComponent<Marker>();
        var childMarker = child.AddComponent<Marker>();
        var leafMarker = leaf.AddComponent<Marker>();

        Assert.Equal("/Root/Child/Leaf", Utilities.GetObjectPath(leaf));
        Assert.Same(leaf, Utilities.GetObjectFromScenePath(host.Scene, "/Root/Child/Leaf"));
        Assert.Null(Utilities.GetObjectFromScenePath(host.Scene, "/Root/Nope"));
        // Two objects are called Leaf. The search goes down through Child before it looks at
        // Root's second child, so the deeper one is found; a level-by-level search would return
        // the other.
        Assert.Same(leaf.Transform, Utilities.FindRecursive(root.Transform, "Leaf"));
        // The transform passed in is not itself a candidate, just its descendants.
        Assert.Null(Utilities.FindRecursive(root.Transform, "Root"));
        Assert.NotSame(other.Transform, Utilities.FindRecursive(root.Transform, "Leaf"));

        // The root's component wins even when the child carries its own; without one at the root, the highest ancestor's.
        Assert.Same(root.GetComponent<Marker>(), Utilities.FindRootParent<Marker>(leaf.Transform));
        root.GetComponent<Marker>()!.Destroy();
        // A frame is stepped so that the removal has gone through before the next lookup.
        host.StepFrame();
        Assert.Same(childMarker, Utilities.FindRootParent<Marker>(leaf.Transform));
        Assert.Same(leafMarker, Utilities.FindRootParent<Marker>(leaf.Transform) == childMarker ? leafMarker : null);

        Utilities.SetGameLayerRecursive(root, 7);
        Assert.Equal(7, leaf.Layer);
        // This helper takes a mask rather than a layer index and changes the descendants while the
        // object passed in keeps layer 7.
        Utilities.SetAbsoluteLayer(root, 1 << 9);
        Assert.Equal(7, root.Layer);
        Assert.Equal(9, leaf.Layer);
    }

    [Fact]
    public void Anchor_alignment_puts_the_anchor_on_the_target()
    {
        using var host = new HeadlessHost();
        host.LoadScene("h", _ => { });
        var body = host.CreateObject("body");
        body.Transform.Position = new Vector3(1, 0, 0);
        var anchor = host.CreateObject("anchor", body.Transform);
        anchor.Transform.LocalPosition = new Vector3(0, 0, 1);
        var target = host.CreateObject("target");
        target.Transform.SetPositionAndRotation(new Vector3(5, 5, 5), Quat.Euler(0, 90, 0));

        // Only the body should move. A yaw of 90 turns the anchor's local +Z offset to world +X,
        // so the body has to end at (4, 5, 5) for the anchor to reach (5, 5, 5).
        Utilities.AlignTransformByAnchorSet(body.Transform, anchor.Transform, target.Transform);

        Assert.True(Vector3.Distance(target.Transform.Position, anchor.Transform.Position) < 1e-4f);
        Assert.True(Quat.Angle(target.Transform.Rotation, anchor.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Scale_around_keeps_the_pivot_in_place()
    {
        using var host = new HeadlessHost();
        host.LoadScene("h", _ => { });
        var parent = host.CreateObject("parent");
        var target = host.CreateObject("target", parent.Transform);
        var pivot = host.CreateObject("pivot", parent.Transform);
        target.Transform.LocalPosition = new Vector3(2, 0, 0);
        pivot.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The target sits 1 unit from the pivot in their shared parent's space. Tripling that
        // offset puts it at 1 + 3 = 4.
        Utilities.ScaleAround(target.Transform, pivot.Transform, new Vector3(3));

        Assert.Equal(new Vector3(3), target.Transform.LocalScale);
        Assert.Equal(new Vector3(4, 0, 0), target.Transform.LocalPosition);
    }

    /// <summary>
    /// Loads the scene itself, so callers must not create objects beforehand. The tag lets helpers
    /// that receive just the host find this camera.
    /// </summary>
    private static Camera MainCamera(HeadlessHost host)
    {
        host.LoadScene("camera", _ => { });
        var obj = host.CreateObject("Main Camera");
        obj.Tag = Tags.MainCamera;
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void Viewport_tests_widen_or_narrow()
    {
        using var host = new HeadlessHost();
        var camera = MainCamera(host);
        Assert.Same(camera, Utilities.MainCamera(host.Host));

        // The viewport runs from 0 to 1. A float margin widens it, so 1.05 passes with a limit of
        // 1.1 and fails with 1.01.
        var beyondRight = camera.ViewportToWorldPoint(new Vector3(1.05f, 0.5f, 3));
        Assert.True(Utilities.IsVisibleInCamera(host.Host, beyondRight, 0.1f));
        Assert.False(Utilities.IsVisibleInCamera(host.Host, beyondRight, 0.01f));

        // A Vector2 margin works the other way and narrows the viewport: 0.95 fails with a limit
        // of 0.9 and passes with 0.99.
        var nearRight = camera.ViewportToWorldPoint(new Vector3(0.95f, 0.5f, 3));
        Assert.False(Utilities.IsVisibleInCamera(host.Host, nearRight, new Vector2(0.1f, 0.1f)));
        Assert.True(Utilities.IsVisibleInCamera(host.Host, nearRight, new Vector2(0.01f, 0.01f)));
    }

    [Fact]
    public void Native_viewport_matches_a_perspective_camera_looking_along_z()
    {
        // In row-vector order the 1 in the third row copies depth into w, so the projected X is x
        // / z. The point (20, 0, 10) gives 2, beyond the edge at 1, and gets in only through the
        // margin of 1.
        var projection = new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1.002f, 1, 0, 0, -0.2002f, 0);
        Assert.True(Utilities.IsVisibleInCameraNative(new Vector3(0, 0, 10), 0f, Vector3.Zero, Quaternion.Identity, projection));
        Assert.False(Utilities.IsVisibleInCameraNative(new Vector3(20, 0, 10), 0f, Vector3.Zero, Quaternion.Identity, projection));
        Assert.True(Utilities.IsVisibleInCameraNative(new Vector3(20, 0, 10), 1f, Vector3.Zero, Quaternion.Identity, projection));
        // The yaw turns the view from +Z to +X, which puts (10, 0, 0) straight ahead.
        var turned = Quat.Euler(0, 90, 0);
        Assert.True(Utilities.IsVisibleInCameraNative(new Vector3(10, 0, 0), new Vector2(0, 0), Vector3.Zero, turned, projection));
    }

    [Fact]
    public void Box_visibility_uses_the_frustum_planes()
    {
        using var host = new HeadlessHost();
        var camera = MainCamera(host);
        Assert.True(Utilities.IsVisible(new Vector3(0, 0, 5), Vector3.One, camera));
        Assert.False(Utilities.IsVisible(new Vector3(0, 0, -5), Vector3.One, camera));
        // The box is centred on the camera itself, yet its front part reaches into the frustum,
        // and that is enough.
        Assert.True(Utilities.IsVisible(new Bounds(new Vector3(0, 0, 0), Vector3.One), camera));
        // This box spans Z from -0.5 to -0.1, entirely behind the camera.
        Assert.False(Utilities.IsVisible(new Bounds(new Vector3(0, 0, -0.3f), new Vector3(1, 1, 0.4f)), camera));
    }

    /// <summary>
    /// Holds no data because the hierarchy test compares instances by reference.
    /// </summary>
    private sealed class Marker : Component
    {
    }
}

/*
 * Pins down the geometry types with hand-computed cases: bounds, planes, rectangles, rays and
 * poses. Ray tests are driven by tables whose rows give origin, direction, expected hit and
 * expected distance, and the distance is compared on misses too. The remaining tests build a
 * shape, apply operations and compare with worked numbers, with emphasis on touching edges,
 * reversed corners and degenerate input.
 */
using System.Numerics;

namespace Zoo.Engine.Tests.Mathematics;

public class GeometryTests
{
    /// <summary>
    /// The second argument is the full size, not the half size, so this box runs from -1 to 1 on
    /// each axis.
    /// </summary>
    private static readonly Bounds Box = new(Vector3.Zero, new Vector3(2, 2, 2));

    /// <summary>
    /// Distances are in world units whatever the length of the direction: from (-5, -5, -5) along
    /// (1, 1, 1) the box corner (-1, -1, -1) is 4 * sqrt(3) away, not 4. Misses report 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> BoxRays => new()
    {
        { new(0, 0, -5), Vector3.UnitZ, true, 4f },
        { new(0, 0, 5), Vector3.UnitZ, false, 0f },          // box behind the ray
        { Vector3.Zero, Vector3.UnitX, true, 0f },           // starts inside
        { new(0, 3, -5), Vector3.UnitZ, false, 0f },         // passes above
        { new(-5, -5, -5), new(1, 1, 1), true, 4f * MathF.Sqrt(3f) },
        { new(1, 0, -5), Vector3.UnitZ, true, 4f },          // grazes a face, parallel to it
        { new(1.5f, 0, -5), Vector3.UnitZ, false, 0f },      // parallel, outside
        { new(0, 0, -5), Vector3.Zero, false, 0f },          // no direction
    };

    [Theory]
    [MemberData(nameof(BoxRays))]
    public void Bounds_IntersectRay(Vector3 origin, Vector3 direction, bool hits, float distance)
    {
        Assert.Equal(hits, Box.IntersectRay(new Ray(origin, direction), out var d));
        Assert.Equal(distance, d, 3);
    }

    /// <summary>
    /// The rows are cast at the plane y = 0. A direction of length 2 from height 5 still gives 5,
    /// since the ray normalises it. The last row drops 1 / sqrt(2) per unit travelled, so falling 4
    /// takes 4 * sqrt(2).
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> PlaneRays => new()
    {
        { new(0, 5, 0), Vector3.UnitY * -2, true, 5f },
        { new(0, -2, 0), Vector3.UnitY, true, 2f },
        { new(0, 5, 0), Vector3.UnitY, false, -5f },         // plane behind: distance reported negative
        { new(0, 5, 0), Vector3.UnitX, false, 0f },          // parallel
        { new(3, 4, 0), new(0, -1, 1), true, 4f * MathF.Sqrt(2f) },
    };

    [Theory]
    [MemberData(nameof(PlaneRays))]
    public void Plane_Raycast(Vector3 origin, Vector3 direction, bool hits, float enter)
    {
        // The normal is passed with length 3, and the expected distances are those of a unit
        // normal.
        var ground = new Plane(Vector3.UnitY * 3f, Vector3.Zero);
        Assert.Equal(hits, ground.Raycast(new Ray(origin, direction), out var e));
        Assert.Equal(enter, e, 3);
    }

    [Fact]
    public void Plane_from_points_and_distances()
    {
        // Point order decides which way the normal faces: (b - a) x (c - a) is +z x +x = +y here.
        // Swapping two points would flip it and reverse the GetSide results below.
        var plane = new Plane(new Vector3(0, 2, 0), new Vector3(0, 2, 1), new Vector3(1, 2, 0));
        MathAssert.Near(Vector3.UnitY, plane.Normal);
        Assert.Equal(3f, plane.GetDistanceToPoint(new Vector3(7, 5, -1)), 4);
        Assert.True(plane.GetSide(new Vector3(0, 2.1f, 0)));
        Assert.False(plane.GetSide(new Vector3(0, 1.9f, 0)));
        MathAssert.Near(new Vector3(7, 2, -1), plane.ClosestPointOnPlane(new Vector3(7, -5, -1)));
        // Three points on one line span no plane, and the normal comes out as zero rather than
        // NaN.
        Assert.Equal(Vector3.Zero, new Plane(Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2).Normal);
    }

    [Fact]
    public void Bounds_growth_containment_and_distance()
    {
        // The corners are given the wrong way round and still have to produce the same box.
        var box = Bounds.FromMinMax(new Vector3(1, 1, 1), new Vector3(-1, -1, -1));
        Assert.Equal(Box, box);
        Assert.True(box.Contains(new Vector3(1, 0, -1)));
        Assert.False(box.Contains(new Vector3(1.01f, 0, 0)));

        // These calls change box in place, so each expectation builds on the one before.
        box.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(3, 1, 1), box.Max);
        Assert.Equal(new Vector3(-1, -1, -1), box.Min);
        box.Encapsulate(new Bounds(new Vector3(0, 0, 10), Vector3.One));
        Assert.Equal(10.5f, box.Max.Z);
        // Expand adds to the full size, so 2 moves each face out by 1: the maximum goes from (3,
        // 1, 10.5) to (4, 2, 11.5).
        box.Expand(2f);
        Assert.Equal(new Vector3(4, 2, 11.5f), box.Max);

        Assert.Equal(new Vector3(1, 0.5f, 1), Box.ClosestPoint(new Vector3(4, 0.5f, 5)));
        // The closest point is (1, 0.5, 1), leaving offsets of 3 and 4, and 9 + 16 = 25.
        Assert.Equal(25f, Box.SqrDistance(new Vector3(4, 0.5f, 5)), 4);
        Assert.Equal(0f, Box.SqrDistance(Vector3.Zero));
        // The first pair shares the face x = 1, which counts as intersecting. The second starts at
        // 1.1 and leaves a gap.
        Assert.True(Box.Intersects(new Bounds(new Vector3(2, 0, 0), new Vector3(2, 2, 2))));
        Assert.False(Box.Intersects(new Bounds(new Vector3(2.1f, 0, 0), new Vector3(2, 2, 2))));
    }

    [Fact]
    public void Bounds_Transformed_encloses_the_turned_scaled_box()
    {
        var m = Matrices.Trs(new Vector3(5, 0, 0), Quat.Euler(0, 45, 0), new Vector3(1, 3, 1));
        var result = Box.Transformed(m);
        MathAssert.Near(new Vector3(5, 0, 0), result.Center);
        // Turning a half size of 1 by 45 degrees makes it reach cos 45 + sin 45 = sqrt(2) along x
        // and z. Height is only scaled, giving 3.
        MathAssert.Near(new Vector3(MathF.Sqrt(2f), 3f, MathF.Sqrt(2f)), result.Extents);
    }

    [Fact]
    public void Rect_containment_is_half_open_and_overlap_needs_area()
    {
        var rect = new Rect(0, 0, 10, 5);
        Assert.True(rect.Contains(new Vector2(0, 0)));
        Assert.True(rect.Contains(new Vector2(9.99f, 4.99f)));
        Assert.False(rect.Contains(new Vector2(10, 2)));
        Assert.Equal(new Vector2(5, 2.5f), rect.Center);
        Assert.True(rect.Overlaps(new Rect(9, 4, 5, 5)));
        // These rectangles share the edge x = 10 but no area. Bounds.Intersects, by contrast,
        // accepts touching faces.
        Assert.False(rect.Overlaps(new Rect(10, 0, 5, 5)));
        // Negative sizes extend backwards from the corner, so this covers 0 to 10 by 0 to 5.
        Assert.True(new Rect(10, 5, -10, -5).Contains(new Vector2(1, 1)));
        Assert.Equal(rect, Rect.FromMinMax(Vector2.Zero, new Vector2(10, 5)));
    }

    [Fact]
    public void Ray_and_pose_helpers()
    {
        var ray = new Ray(Vector3.One, new Vector3(0, 0, 4));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        // The direction was passed with length 4, yet 2 means two units, not eight.
        Assert.Equal(new Vector3(1, 1, 3), ray.GetPoint(2f));

        var parent = new Pose(new Vector3(1, 0, 0), Quat.Euler(0, 90, 0));
        var local = new Pose(new Vector3(0, 0, 2), Quat.Euler(0, 90, 0));
        var world = parent.Transform(local);
        // The parent's yaw turns the local offset (0, 0, 2) into (2, 0, 0), and its own position
        // adds 1. The two yaws of 90 add up to 180.
        MathAssert.Near(new Vector3(3, 0, 0), world.Position);
        MathAssert.SameRotation(Quat.Euler(0, 180, 0), world.Rotation);
        var back = parent.InverseTransform(world);
        MathAssert.Near(local.Position, back.Position);
        MathAssert.SameRotation(local.Rotation, back.Rotation);
    }
}

/*
 * Tests the camera's conversions between world, viewport and screen, its frustum planes, and the
 * GlFrame matrices that carry the same view over to OpenGL. MakeCamera builds a headless host with
 * one camera, and a test then projects known points and compares them with trigonometry, with the
 * inverse conversion or with the GL result. The engine looks along +z with +x to the right,
 * whereas GL uses the opposite handedness, so several checks exist to catch a mirrored picture.
 * The figures assume the host's 1280 x 720 screen and a vertical field of view of 60 degrees.
 */
using System.Numerics;
using Zoo.Engine.Raylib;
using Zoo.Engine.Rendering;

namespace Zoo.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. The tests do so with a using
    /// variable named _, which is a real variable there and not a discard, so the host lives until
    /// the method ends.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera) MakeCamera(Vector3 position, Quaternion rotation, bool orthographic = false)
    {
        var host = new HeadlessHost();
        var obj = host.CreateObject("Camera");
        obj.Tag = Tags.MainCamera;
        obj.Transform.SetPositionAndRotation(position, rotation);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return (host, camera);
    }

    /// <summary>
    /// A screen point carries its depth in Z, and that is what makes the way back to a single world
    /// point possible. The cases cover both projections, seen from a camera that is moved and
    /// turned.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 10f)]
    [InlineData(false, 3f, -2f, 7f)]
    [InlineData(false, -20f, 5f, 60f)]
    [InlineData(true, 4f, 1f, 12f)]
    public void World_to_screen_and_back_round_trips(bool orthographic, float x, float y, float z)
    {
        var (host, camera) = MakeCamera(new Vector3(1, 2, -3), Quat.Euler(10, 25, 0), orthographic);
        using var _ = host;
        var world = new Vector3(x, y, z);
        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");

        var viewport = camera.WorldToViewportPoint(world);
        Assert.True(Vector3.Distance(world, camera.ViewportToWorldPoint(viewport)) < 1e-3f);
        // A ray through the screen point passes through the world point.
        var ray = camera.ScreenPointToRay(screen);
        // Projecting the offset onto the ray's direction gives the distance to the point on the
        // ray nearest to the target. If the ray passes through the target, GetPoint at that
        // distance returns it. This needs a direction of unit length.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-2f);
    }

    /// <summary>
    /// A point straight ahead falls on the middle of the screen, (640, 360), and its Z is the
    /// distance of 5 along the view. At that depth the upper edge of the view is 5 * tan 30° = 2.89
    /// above the centre, which is viewport height 1.
    /// </summary>
    [Fact]
    public void Screen_points_use_bottom_left_origin_and_centre()
    {
        var (host, camera) = MakeCamera(Vector3.Zero, Quaternion.Identity);
        using var _ = host;
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(5f, centre.Z, 3);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 1, 5)).Y > 360f, "up is up on screen");
        // Top edge at the vertical field of view.
        var top = camera.WorldToViewportPoint(new Vector3(0, 5 * MathF.Tan(30f * MathF.PI / 180f), 5));
        Assert.Equal(1f, top.Y, 3);
    }

    /// <summary>
    /// The same two points go through the engine camera and the GL matrices. A lost or doubled
    /// change of handedness would put the right-hand point at a negative x in GL. Depth has to land
    /// in GL's clip range of -1 to 1.
    /// </summary>
    [Fact]
    public void Plus_x_is_drawn_right_of_forward_in_the_engine_camera_and_in_the_gl_conversion()
    {
        var (host, camera) = MakeCamera(Vector3.Zero, Quaternion.Identity);
        using var _ = host;
        var forward = new Vector3(0, 0, 5);
        var right = new Vector3(1, 0, 5);
        Assert.True(camera.WorldToScreenPoint(right).X > camera.WorldToScreenPoint(forward).X);

        var view = GlFrame.View(camera.WorldToCameraMatrix);
        var projection = GlFrame.Perspective(camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
        var ndcForward = GlFrame.ToNdc(forward, view, projection);
        var ndcRight = GlFrame.ToNdc(right, view, projection);
        Assert.Equal(0f, ndcForward.X, 4);
        Assert.True(ndcRight.X > 0, "+x lands right of the centre in GL");
        Assert.InRange(ndcRight.Z, -1f, 1f);
    }

    [Fact]
    public void Gl_conversion_matches_the_engine_camera_for_a_turned_camera()
    {
        var (host, camera) = MakeCamera(new Vector3(-4, 5, -11), Quat.LookRotation(new Vector3(4, -4, 13)));
        using var _ = host;
        var view = GlFrame.View(camera.WorldToCameraMatrix);
        var projection = GlFrame.Perspective(camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
        foreach (var p in new[] { new Vector3(3, 0.5f, 0), new Vector3(0, 0.5f, 3), new Vector3(-6, 1, 0), new Vector3(2, 3, 8) })
        {
            var ndc = GlFrame.ToNdc(p, view, projection);
            var viewport = camera.WorldToViewportPoint(p);
            // Viewport coordinates run from 0 to 1 and GL's from -1 to 1, so 0.75 in the one is
            // 0.5 in the other.
            Assert.Equal(viewport.X * 2 - 1, ndc.X, 3);
            Assert.Equal(viewport.Y * 2 - 1, ndc.Y, 3);
        }

        // A model matrix placed at +x stays at +x on screen after the mirror.
        var model = GlFrame.Model(Matrix4x4.CreateTranslation(3, 0.5f, 0));
        // The model's origin is the same in both systems, so transforming it shows where the
        // converted matrix places the object.
        var glWorld = Vector3.Transform(Vector3.Zero, model);
        Assert.Equal(GlFrame.ToGl(new Vector3(3, 0.5f, 0)), glWorld);
    }

    [Fact]
    public void Frustum_planes_separate_inside_from_outside()
    {
        var (host, camera) = MakeCamera(Vector3.Zero, Quaternion.Identity);
        using var _ = host;
        // The far distance is set before the planes are taken, so that the box at z 150 lies
        // beyond it.
        camera.FarClipPlane = 100;
        // At z 10 the view reaches 5.8 up and down and, at 16:9, 10.3 to either side, so the boxes
        // at 40 are well outside. A box counts as inside when any part of it is in view, not only
        // when all of it is.
        var planes = camera.CalculateFrustumPlanes();
        Assert.Equal(6, planes.Length);
        (Vector3 Centre, float Size, bool Inside)[] cases =
        [
            (new Vector3(0, 0, 10), 1, true),
            (new Vector3(0, 0, -10), 1, false),      // behind
            (new Vector3(0, 0, 150), 1, false),      // beyond far
            (new Vector3(40, 0, 10), 1, false),      // far right
            (new Vector3(0, -40, 10), 1, false),     // far below
            (new Vector3(6.5f, 0, 10), 2, true),     // straddles the right plane
            (new Vector3(0, 0, 0.1f), 0.5f, true),   // straddles the near plane
        ];
        foreach (var (centre, size, inside) in cases)
        {
            Assert.True(inside == Frustum.TestPlanesAabb(planes, new Bounds(centre, new Vector3(size))), $"box at {centre}");
        }

        Assert.True(Frustum.TestSphere(planes, new Vector3(0, 0, 5), 0.5f));
        Assert.False(Frustum.TestSphere(planes, new Vector3(0, 0, -5), 0.5f));
    }

    /// <summary>
    /// A size of 0 x 0 is raised to 1 x 1, because an aspect of 0 / 0 would spread NaN through the
    /// matrices. The 1 x 1000 window then gives an aspect of 0.001, where the horizontal scale is
    /// large, about 1732, but finite. The last call checks that a whole frame still runs.
    /// </summary>
    [Fact]
    public void Tiny_or_minimised_window_keeps_camera_maths_finite()
    {
        var (host, camera) = MakeCamera(Vector3.Zero, Quaternion.Identity);
        using var _ = host;
        var world = RenderWorld.Of(host.Host);
        world.SetScreenSize(0, 0);
        Assert.Equal((1, 1), (world.ScreenWidth, world.ScreenHeight));
        var p = camera.WorldToScreenPoint(new Vector3(1, 1, 5));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        Assert.True(float.IsFinite(camera.ScreenPointToRay(new Vector3(0.5f, 0.5f, 0)).Direction.X));
        world.SetScreenSize(1, 1000);
        Assert.True(float.IsFinite(camera.ProjectionMatrix.M11));
        host.StepFrame();
    }
}

/*
 * Each test builds its objects in a fresh headless scene, calls one of the utilities, and checks
 * either the returned value or the state after stepping the host. Physics and tween results need
 * those steps, since they come about over frames, while masks, drives and canvas points are read
 * at once. The private helpers build the boxes, cameras and interface elements the tests share.
 */
using System.Numerics;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Game.Tests.GeneralTools;

/// <summary>The utilities over the engine's physics, cameras, interface elements and tweens.</summary>
public sealed class UtilitiesEngineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public UtilitiesEngineTests() => _host.LoadScene("utilities", _ => { });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Columns are the two drives, t, and the expected spring and damper. Rows two and three show t
    /// held to 0..1: -1 gives the first drive and 2 gives the second. In the last row the
    /// difference between the springs overflows a float, and the result must be float.MaxValue
    /// rather than infinity.
    /// </summary>
    public static TheoryData<JointDrive, JointDrive, float, float, float> Drives => new()
    {
        { new JointDrive(0, 0, 5), new JointDrive(10, 2, 7), 0.5f, 5f, 1f },
        { new JointDrive(4, 1), new JointDrive(10, 2), -1f, 4f, 1f },
        { new JointDrive(4, 1), new JointDrive(10, 2), 2f, 10f, 2f },
        { new JointDrive(-float.MaxValue, 0), new JointDrive(float.MaxValue, 0), 0.5f, float.MaxValue, 0f },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void Joint_drives_lerp_within_the_float_range(JointDrive a, JointDrive b, float t, float spring, float damper)
    {
        var drive = Utilities.LerpJointDrives(a, b, t);

        Assert.Equal(spring, drive.PositionSpring);
        Assert.Equal(damper, drive.PositionDamper);
        // The force limit is not interpolated: the first row passes 5 and 7, yet the result is
        // still the maximum.
        Assert.Equal(float.MaxValue, drive.MaximumForce);
    }

    [Fact]
    public void Layer_mask_leaves_out_ignored_layers()
    {
        var physics = PhysicsWorld.Of(_host.Host);
        physics.IgnoreLayerCollision(3, 5);

        // All bits are set except that of the ignored layer. The next line checks the same pair
        // from the other side.
        Assert.Equal(~(1 << 5), Utilities.GetPhysicsLayerMask(physics, 3));
        Assert.Equal(~(1 << 3), Utilities.GetPhysicsLayerMask(physics, 5));
        // -1 has all 32 bits set: layer 0 ignores nothing.
        Assert.Equal(-1, Utilities.GetPhysicsLayerMask(physics, 0));
        // Layer 40 lies outside 0..31 and yields an empty mask. A plain shift would wrap 40 to 8
        // and select a real layer.
        Assert.Equal(0, Utilities.GetPhysicsLayerMask(physics, 40));
    }

    private Collider Box(string name, Vector3 position, Vector3? size = null)
    {
        var obj = _host.CreateObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        return box;
    }

    [Fact]
    public void Collision_ignoring_covers_every_pair_of_each_form()
    {
        var a = Box("a", Vector3.Zero);
        var b = Box("b", new Vector3(3, 0, 0));
        var c = Box("c", new Vector3(6, 0, 0));
        var d = Box("d", new Vector3(9, 0, 0));

        // The null entry must be skipped without stopping the loop, so c, which comes after it, is
        // ignored as well.
        Utilities.IgnoreCollision(a, new[] { b, null!, c }, true);
        Assert.True(Physics.GetIgnoreCollision(a, b));
        Assert.True(Physics.GetIgnoreCollision(a, c));
        Assert.False(Physics.GetIgnoreCollision(b, c));

        Utilities.IgnoreCollision(new List<Collider> { a, b }, new List<Collider> { c, d }, true);
        Assert.True(Physics.GetIgnoreCollision(b, d));
        Assert.True(Physics.GetIgnoreCollision(a, d));
        Assert.True(Physics.GetIgnoreCollision(b, c));
        // Only pairs across the two lists are ignored; c and d sit in the same list and still
        // collide.
        Assert.False(Physics.GetIgnoreCollision(c, d));

        Utilities.IgnoreCollision(new[] { a, b }, new[] { c, d }, false);
        Assert.All(new[] { (a, c), (a, d), (b, c), (b, d) }, p => Assert.False(Physics.GetIgnoreCollision(p.Item1, p.Item2)));
        // This pair was set by the first call and spans no two groups of the last one, so it keeps
        // its state.
        Assert.True(Physics.GetIgnoreCollision(a, b));
    }

    [Fact]
    public void Ignored_floor_lets_the_box_fall_through()
    {
        // A height of 1 centred at -0.5 puts the floor's top at y = 0, so a unit box at rest on it
        // has its centre at 0.5.
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = Box("crate", new Vector3(0, 1, 0));
        crate.SceneObject.AddComponent<Rigidbody>();
        var kept = Box("kept", new Vector3(5, 1, 0));
        kept.SceneObject.AddComponent<Rigidbody>();

        // Only the crate and floor are paired. The second box keeps colliding and shows that the
        // floor itself still works.
        Utilities.IgnoreCollision(crate, new[] { floor }, true);
        _host.StepSeconds(1.5f);

        Assert.True(crate.Transform.Position.Y < -2f);
        Assert.Equal(0.5f, kept.Transform.Position.Y, 0.05f);
    }

    private Camera MakeCamera(string name, Vector3 position, Quaternion rotation, bool main)
    {
        var obj = _host.CreateObject(name);
        if (main)
        {
            obj.Tag = Tags.MainCamera;
        }

        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void Canvas_space_is_on_the_camera_ray_at_the_plane_distance()
    {
        var main = MakeCamera("main", Vector3.Zero, Quaternion.Identity, main: true);
        var side = MakeCamera("side", new Vector3(0, 0, 5), Quat.Euler(0, 90, 0), main: false);
        var canvas = _host.CreateObject("canvas").AddComponent<Canvas>();
        canvas.PlaneDistance = 10;
        var target = _host.CreateObject("target").Transform;
        target.Position = new Vector3(1, 2, 5);

        // With no camera of its own the canvas stands for the main camera's view.
        var point = Utilities.TransformToCanvasSpace(target, canvas);
        var direction = Vector3.Normalize(target.Position);
        // Dividing by direction.Z stretches the unit vector until its depth equals the near
        // plane's. The ray therefore starts on that plane, and the 10 is measured along the
        // slanted ray, not along the camera's axis.
        var nearStart = direction * (main.NearClipPlane / direction.Z);
        AssertClose(nearStart + direction * 10, point);

        // The side camera looks along +x from (0, 0, 5): the target lies 1 m ahead, 2 m up.
        canvas.WorldCamera = side;
        point = Utilities.TransformToCanvasSpace(target, canvas);
        direction = Vector3.Normalize(target.Position - side.Transform.Position);
        // This camera faces +x, so depth is the X component here. The offset to the target is (1,
        // 2, 0), which makes direction.X about 0.447.
        nearStart = side.Transform.Position + direction * (side.NearClipPlane / direction.X);
        AssertClose(nearStart + direction * 10, point);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private (Canvas Canvas, RectTransform Element) Element()
    {
        var canvas = _host.CreateObject("canvas").AddComponent<Canvas>();
        return (canvas, UIUtility.CreateElement(_host.Scene, "element", canvas.Transform));
    }

    [Fact]
    public void Element_moves_from_where_it_was_with_the_default_ease()
    {
        var (_, element) = Element();
        element.AnchoredPosition = new Vector2(10, 20);

        Utilities.DOMoveUI(element, new Vector2(110, 220), 1f);
        _host.StepSeconds(0.5f);
        Assert.Equal(85f, element.AnchoredPosition.X, 2f);   // out-quad: three quarters of the way at half time
        // 20 + 0.75 * 200 = 170. The tolerance is double that of X because the distance is too.
        Assert.Equal(170f, element.AnchoredPosition.Y, 4f);

        _host.StepSeconds(0.6f);
        // After 1.1 s the 1 s tween is over and must have landed exactly on its target.
        Assert.Equal(new Vector2(110, 220), element.AnchoredPosition);
    }

    [Fact]
    public void Graphic_colour_and_alpha_tweens()
    {
        var (_, element) = Element();
        var image = element.SceneObject.AddComponent<UIImage>();
        image.Color = Color.White;

        Utilities.DOColorLerpUI(image, Color.Red, 0.5f);
        _host.StepSeconds(0.25f);
        // White to red leaves R at 1, so green, which goes from 1 to 0, is the channel that shows
        // progress.
        Assert.InRange(image.Color.G, 0.01f, 0.99f);
        _host.StepSeconds(0.3f);
        Assert.Equal(Color.Red, image.Color);

        var fade = Utilities.DOFadeAlphaUI(image, 0f, 1f);
        _host.StepSeconds(0.5f);
        // The fade may change alpha only; red and green must keep the values the colour tween
        // left.
        Assert.Equal(1f, image.Color.R);
        Assert.Equal(0f, image.Color.G);
        Assert.InRange(image.Color.A, 0.01f, 0.99f);

        // The fade ends with the graphic's object.
        element.SceneObject.Destroy();
        // Half of the fade's 1 s is still to run, so it can be inactive now only because its
        // target is gone.
        _host.StepFrames(2);
        Assert.False(fade.IsActive);
    }

    [Fact]
    public void Group_fades_from_its_alpha_at_the_call()
    {
        var (canvas, _) = Element();
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();

        Utilities.DOGroupFade(group, 0.2f, 1f);
        // Changing alpha after the call must not move the start of the fade. Starting from 0.5
        // towards 0.2 could not give the value above 0.9 expected after one frame.
        group.Alpha = 0.5f;
        _host.StepFrame();
        Assert.True(group.Alpha > 0.9f);

        _host.StepSeconds(1.1f);
        Assert.Equal(0.2f, group.Alpha, 4);
    }
}

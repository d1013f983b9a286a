/*
 * Tests fingers that lag behind a moving hand. Build sets up a root with two bones in the index
 * list, and each test shifts the root and calls UpdateJellyFingers itself, so the result depends
 * on that one movement and on the strength passed in.
 */
using System.Numerics;
using Veltrane.VR;
using Zoo.Engine;

namespace Zoo.Game.Tests.Interaction.HandRig;

public sealed class HandJellyFingersTests
{
    private static (HeadlessHost Host, HandJellyFingers Jelly, Transform Root, Transform[] Bones) Build()
    {
        var host = new HeadlessHost();
        host.LoadScene("jelly", _ => { });
        var root = host.CreateObject("fingers");
        var bones = new[] { host.CreateObject("a", root.Transform).Transform, host.CreateObject("b", root.Transform).Transform };
        var visual = root.AddComponent<HandVisual>();
        visual._fingersRoot = root.Transform;
        visual._handTransform = new HandTransform(bones, Array.Empty<Transform>(), Array.Empty<Transform>(), Array.Empty<Transform>(), Array.Empty<Transform>());
        var jelly = root.AddComponent<HandJellyFingers>();
        jelly._handVisual = visual;
        host.StepFrame();
        return (host, jelly, root.Transform, bones);
    }

    [Fact]
    public void Zero_value_smooths_the_movement_but_rotates_nothing()
    {
        var (host, jelly, root, bones) = Build();
        using var _ = host;
        // The count is of bones, not fingers: two in the index list and none in the others.
        Assert.Equal(2, jelly.AllFingers.Count);

        root.Position = new Vector3(0f, 0f, 0.01f);
        jelly.UpdateJellyFingers(0f);

        // The vector points against the motion: the root went toward +z, so z is negative.
        // Strength 0 still updates it but turns no bone.
        Assert.True(jelly.MovementLocalVector.Z < 0f);
        Assert.All(bones, b => Assert.Equal(Quaternion.Identity, b.LocalRotation));
    }

    [Fact]
    public void Moving_forward_bends_the_fingers_within_the_clamp_and_adds_up()
    {
        var (host, jelly, root, bones) = Build();
        using var _ = host;

        root.Position = new Vector3(0f, 0f, 1f);
        jelly.UpdateJellyFingers(1f);
        var first = Quat.Angle(Quaternion.Identity, bones[0].LocalRotation);
        // The root has not moved again, yet the bend grows from 10 to 20 degrees. A 1 m jump
        // reaches the 10-degree limit, which applies to each call, and the rotation adds to what
        // the bone already has.
        jelly.UpdateJellyFingers(1f);

        Assert.Equal(10f, first, 2);
        Assert.Equal(20f, Quat.Angle(Quaternion.Identity, bones[0].LocalRotation), 2);
    }
}

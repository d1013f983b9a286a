/*
 * Covers the hand pose data: blending two poses into a third, renting and returning the bone
 * arrays behind a pose, writing a pose onto transforms and filling in bone lists from a hierarchy.
 * Poses made with new HandPose(true) rent their arrays and must be disposed, while those from
 * Authored wrap plain arrays. Authored gives each bone of a pose the same values, so any blended
 * bone can be checked against simple arithmetic.
 */
using System.Numerics;
using Veltrane.VR;
using Zoo.Engine;
using BonePose = Veltrane.VR.HandsPoses.BonePose;
using HandPose = Veltrane.VR.HandsPoses.HandPose;

namespace Zoo.Game.Tests.Interaction.HandRig;

public sealed class HandPoseTests
{
    private static readonly Quaternion Quarter = Quat.AngleAxis(90f, Vector3.UnitX);

    private static BonePose Bone(float x, Quaternion rotation, float scale) => new(new Vector3(x, 0f, 0f), rotation, new Vector3(scale));

    /// <summary>An authored pose with five bones per finger (one more than is blended).</summary>
    private static HandPose Authored(float x, Quaternion rotation, float scale)
    {
        BonePose[] Finger() => Enumerable.Range(0, 5).Select(_ => Bone(x, rotation, scale)).ToArray();
        return new HandPose(Finger(), Finger(), Finger(), Finger(), Finger());
    }

    [Fact]
    public void Lerp_past_one_extrapolates_and_blends_four_finger_and_three_thumb_bones()
    {
        using var result = new HandPose(true);
        // No blend of the two poses below yields −7, so a slot that still holds it afterwards was
        // not written.
        var sentinel = Bone(-7f, Quaternion.Identity, -7f);
        foreach (var finger in new[] { result.index, result.middle, result.ring, result.pinky, result.thumb })
        {
            Array.Fill(finger, sentinel);
        }

        var from = Authored(0f, Quaternion.Identity, 1f);
        var to = Authored(2f, Quarter, 3f);

        HandPose.Lerp(result, from, to, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f);

        // Progress is not held to 1: x is 0 + 1.5 × 2 = 3, scale is 1 + 1.5 × 2 = 4 and the 90
        // degree turn becomes 135.
        Assert.Equal(3f, result.index[3].localPosition.X, 4);
        Assert.Equal(4f, result.pinky[0].localScale.Y, 4);
        Assert.Equal(135f, Quat.Angle(Quaternion.Identity, result.middle[2].localRotation), 1);
        Assert.Equal(3f, result.thumb[2].localPosition.X, 4);
        Assert.Equal(sentinel, result.thumb[3]);
        // A rented array may be longer than the four bones in use, so the fifth slot is checked
        // only where it exists.
        if (result.index.Length > 4)
        {
            Assert.Equal(sentinel, result.index[4]);
        }
    }

    [Fact]
    public void Per_finger_progress_and_curl_array_forms_agree()
    {
        var from = Authored(0f, Quaternion.Identity, 1f);
        var to = Authored(1f, Quaternion.Identity, 1f);
        using var a = new HandPose(true);
        using var b = new HandPose(true);

        // Progress runs in the order index, middle, ring, pinky, thumb. As x goes from 0 to 1,
        // each finger's x equals its own progress, so ring reads 0.3 and thumb 0.5.
        from.Lerp(a, to, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f);
        from.Lerp(b, to, new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f });

        Assert.Equal(0.3f, a.ring[0].localPosition.X, 4);
        Assert.Equal(0.5f, a.thumb[1].localPosition.X, 4);
        Assert.Equal(a.ring[0], b.ring[0]);
        Assert.Equal(a.thumb[2], b.thumb[2]);
    }

    [Fact]
    public void Disposing_twice_or_through_a_copy_gives_the_arrays_back_once()
    {
        var before = HandPose.RentedArrayCount;
        var pose = new HandPose(true);
        // Refers to the same five arrays, so the three Dispose calls below concern one rental.
        // Counting each of them would take the total to 10 below the baseline.
        var copy = pose;
        Assert.Equal(before + 5, HandPose.RentedArrayCount);

        pose.Dispose();
        pose.Dispose();
        copy.Dispose();

        Assert.Equal(before, HandPose.RentedArrayCount);
        Assert.False(pose.wasManuallyCreated);

        // Two poses rented afterwards never share an array.
        using var p1 = new HandPose(true);
        using var p2 = new HandPose(true);
        var arrays = new[] { p1.index, p1.middle, p1.ring, p1.pinky, p1.thumb, p2.index, p2.middle, p2.ring, p2.pinky, p2.thumb };
        // Had an array been returned twice, the pool could give it to both poses and each would
        // overwrite the other. Ten distinct references rule that out here.
        Assert.Equal(10, arrays.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    [Fact]
    public void Applying_a_pose_sets_only_the_flagged_local_values()
    {
        using var host = new HeadlessHost();
        host.LoadScene("hand", _ => { });
        // Three bones against five in the pose, and empty lists for the other fingers: applying
        // must stop at the end of each transform list.
        var bones = Enumerable.Range(0, 3).Select(i => host.CreateObject("b" + i).Transform).ToArray();
        var hand = new HandTransform(bones, Array.Empty<Transform>(), Array.Empty<Transform>(), Array.Empty<Transform>(), Array.Empty<Transform>());
        var pose = Authored(2f, Quarter, 3f);

        // The pose also carries x = 2 and scale 3, so a flag that was ignored would show up in the
        // position or scale checks.
        hand.ApplyPose(pose, usePosition: false, useRotation: true, useScale: false);

        Assert.All(bones, b => Assert.Equal(90f, Quat.Angle(Quaternion.Identity, b.LocalRotation), 1));
        Assert.All(bones, b => Assert.Equal(Vector3.Zero, b.LocalPosition));
        Assert.All(bones, b => Assert.Equal(Vector3.One, b.LocalScale));
    }

    [Fact]
    public void A_single_bone_list_expands_to_its_active_descendants_depth_first()
    {
        using var host = new HeadlessHost();
        host.LoadScene("hand", _ => { });
        var root = host.CreateObject("i0");
        var i1 = host.CreateObject("i1", root.Transform);
        host.CreateObject("i2", i1.Transform);
        var hidden = host.CreateObject("hidden", root.Transform);
        hidden.SetActive(false);
        host.CreateObject("i3", root.Transform);
        var visual = host.CreateObject("hand").AddComponent<HandVisual>();
        var m0 = host.CreateObject("m0").Transform;
        var m1 = host.CreateObject("m1").Transform;
        // Three cases in one hand: a single index bone, which is expanded from its hierarchy, a
        // middle list of two, which stays as given, and null lists, which must not throw.
        visual._handTransform = new HandTransform(new[] { root.Transform }, new[] { m0, m1 }, null!, null!, null!);

        visual.OnValidate();

        // Depth first puts i2, the child of i1, ahead of i3, the sibling of i1. The inactive child
        // is left out.
        Assert.Equal(new[] { "i0", "i1", "i2", "i3" }, visual.HandTransform.Index.Select(t => t.SceneObject.Name));
        Assert.Equal(new[] { m0, m1 }, visual.HandTransform.Middle);
        Assert.Null(visual.HandTransform.Ring);
    }
}

using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>The bone lists of one hand, each ordered from the finger's root bone to its tip.</summary>
public struct HandTransform
{
    public Transform[] Index;
    public Transform[] Middle;
    public Transform[] Ring;
    public Transform[] Pinky;
    public Transform[] Thumb;

    public HandTransform(Transform[] index, Transform[] middle, Transform[] ring, Transform[] pinky, Transform[] thumb)
    {
        Index = index;
        Middle = middle;
        Ring = ring;
        Pinky = pinky;
        Thumb = thumb;
    }

    /// <summary>Applies each finger of <paramref name="pose"/> to the bone list of the same name.</summary>
    public readonly void ApplyPose(HandsPoses.HandPose pose, bool usePosition, bool useRotation, bool useScale)
    {
        ApplyFingerPose(Index, pose.index, usePosition, useRotation, useScale);
        ApplyFingerPose(Middle, pose.middle, usePosition, useRotation, useScale);
        ApplyFingerPose(Ring, pose.ring, usePosition, useRotation, useScale);
        ApplyFingerPose(Pinky, pose.pinky, usePosition, useRotation, useScale);
        ApplyFingerPose(Thumb, pose.thumb, usePosition, useRotation, useScale);
    }

    /// <summary>The bones of all five fingers: index, middle, ring, pinky, thumb.</summary>
    public readonly IEnumerable<Transform[]> Fingers()
    {
        yield return Index ?? Array.Empty<Transform>();
        yield return Middle ?? Array.Empty<Transform>();
        yield return Ring ?? Array.Empty<Transform>();
        yield return Pinky ?? Array.Empty<Transform>();
        yield return Thumb ?? Array.Empty<Transform>();
    }

    private static void ApplyFingerPose(Transform[]? from, HandsPoses.BonePose[]? to, bool usePosition, bool useRotation, bool useScale)
    {
        if (from == null || to == null)
        {
            return;
        }

        var n = Math.Min(from.Length, to.Length);
        for (var k = 0; k < n; k++)
        {
            if (from[k] != null)
            {
                to[k].ApplyState(from[k], usePosition, useRotation, useScale);
            }
        }
    }
}

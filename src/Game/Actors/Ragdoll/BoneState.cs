/*
 * Holds the switches and drive values that one bone takes in a mixer state. It can be filled from
 * a live bone, written back at once with CopyToBone, or approached gradually with BlendToward. The
 * switches have no in-between values, so only the drive values and accuracies are blended.
 */
using System.Numerics;

namespace Trelvon;

/// <summary>One bone's settings inside a mixer state.</summary>
public sealed class BoneState
{
    public bool isKinematic;
    public bool onlyAnimation;
    public bool selfCollision;
    public float positionAccuracy = 0.3f;
    public float rotationAccuracy = 1f;
    public bool angularLimits = true;
    public float positionDriveSpring = 1000f;
    public float positionDriveDamper = 10f;
    public float rotationDriveSpring = 1000f;
    public float rotationDriveDamper = 10f;

    /// <summary>A bone state with the authoring defaults.</summary>
    public BoneState()
    {
    }

    /// <summary>A bone state holding the bone's current settings.</summary>
    public BoneState(Bone bone)
    {
        // For a held bone this reads the setting waiting for its release, not the forced kinematic
        // state of the body.
        isKinematic = bone.IsKinematic;
        onlyAnimation = bone.onlyAnimation;
        selfCollision = bone.selfCollision;
        positionAccuracy = bone.positionAccuracy;
        rotationAccuracy = bone.RotationAccuracy;
        angularLimits = bone.AngularLimits;
        positionDriveSpring = bone.positionDriveSpring;
        positionDriveDamper = bone.positionDriveDamper;
        rotationDriveSpring = bone.rotationDriveSpring;
        rotationDriveDamper = bone.rotationDriveDamper;
    }

    /// <summary>Applies the switches at once; the drive values only when <paramref name="changeAccuracyImmediately"/> is set.</summary>
    public void CopyToBone(Bone bone, bool changeAccuracyImmediately)
    {
        bone.IsKinematic = isKinematic;
        bone.onlyAnimation = onlyAnimation;
        bone.selfCollision = selfCollision;
        bone.AngularLimits = angularLimits;
        // Stopping here leaves the drive values as they were, so that BlendToward can move them
        // over time.
        if (!changeAccuracyImmediately)
        {
            return;
        }

        bone.positionDriveSpring = positionDriveSpring;
        bone.positionDriveDamper = positionDriveDamper;
        bone.rotationDriveSpring = rotationDriveSpring;
        bone.rotationDriveDamper = rotationDriveDamper;
        bone.positionAccuracy = positionAccuracy;
        // Comes after the rotation spring and damper because the property setter builds the
        // joint's slerp drive from both; set earlier, the joint would keep a drive made from the
        // old values.
        bone.RotationAccuracy = rotationAccuracy;
    }

    internal void BlendToward(Bone bone, float k)
    {
        // Each call covers the fraction k of the remaining gap: with k = 0.5, a spring of 1000
        // heading for 2000 becomes 1500, then 1750. A k of 1 lands on the target.
        bone.positionDriveSpring += k * (positionDriveSpring - bone.positionDriveSpring);
        bone.positionDriveDamper += k * (positionDriveDamper - bone.positionDriveDamper);
        bone.rotationDriveSpring += k * (rotationDriveSpring - bone.rotationDriveSpring);
        bone.rotationDriveDamper += k * (rotationDriveDamper - bone.rotationDriveDamper);
        bone.positionAccuracy += k * (positionAccuracy - bone.positionAccuracy);
        // Goes last so that the setter rebuilds the joint drive from the spring and damper just
        // blended.
        bone.RotationAccuracy += k * (rotationAccuracy - bone.RotationAccuracy);
    }

    internal static Vector3 Lerp(Vector3 a, Vector3 b, float k) => a + k * (b - a);
}

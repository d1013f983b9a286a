/*
 * Carries the transforms that HumanoidSkeleton.Build creates, so that limb, face, socket and
 * constraint code can reach a bone by field instead of searching the hierarchy by name. The fields
 * start as null behind null! and Build assigns each one before it returns, so a bone added here
 * must be assigned there too.
 */
using Zoo.Engine;

namespace Zoo.Content.Rigs;

/// <summary>The bones of a built humanoid skeleton.</summary>
internal sealed class HumanoidBones
{
    public Transform Locomotion = null!;
    public Transform Hips = null!;
    public Transform Spine = null!;
    public Transform Chest = null!;
    public Transform UpperChest = null!;
    public Transform Neck = null!;
    public Transform Head = null!;
    public Transform Jaw = null!;
    public Transform LeftEye = null!;
    public Transform RightEye = null!;
    public Transform LeftShoulder = null!;
    public Transform RightShoulder = null!;
    public Transform LeftUpperArm = null!;
    public Transform RightUpperArm = null!;
    public Transform LeftLowerArm = null!;
    public Transform RightLowerArm = null!;
    public Transform LeftHand = null!;
    public Transform RightHand = null!;
    public Transform LeftUpperLeg = null!;
    public Transform RightUpperLeg = null!;
    public Transform LeftLowerLeg = null!;
    public Transform RightLowerLeg = null!;
    public Transform LeftFoot = null!;
    public Transform RightFoot = null!;
    public Transform LeftToes = null!;
    public Transform RightToes = null!;
}

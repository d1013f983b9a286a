/*
 * Turns a set of bone lengths and a face layout into a tree of bones, then hangs simple limb
 * shapes on it. Build runs first and returns the HumanoidBones that Limbs reads. Both must be
 * given the same proportions, because Limbs sizes and centres its shapes from the lengths and not
 * from the distances between bones. Objects are created and parts registered through the caller's
 * RigKit, so no state is kept here between calls.
 */
using System.Numerics;
using Zoo.Engine;

namespace Zoo.Content.Rigs;

/// <summary>
/// The humanoid bone hierarchy every two-legged rig shares, named as the engine's humanoid bones so the shared clips
/// play on it. Rest rotations are identity: each bone's axes are the character's (x right, y up, z forward). Elbows
/// sit slightly behind and knees slightly ahead of the straight line so IK bends them the natural way.
/// </summary>
internal static class HumanoidSkeleton
{
    /// <summary>
    /// Offsets are local to the parent, and since no bone here is given a rotation they simply add
    /// up. For Human the head bone stands at 0.95 + 0.1 + 0.2 + 0.15 + 0.1 + 0.03 = 1.53 m.
    /// </summary>
    public static HumanoidBones Build(RigKit kit, HumanoidProportions p, FaceLayout face)
    {
        var b = new HumanoidBones();
        var root = kit.Root.Transform;
        // Locomotion sits beside Hips on the root, not above it, so moving it does not carry the
        // body. RigKit.Finish finds it by this exact name.
        b.Locomotion = kit.Bone("Locomotion", root, Vector3.Zero);
        b.Hips = kit.Bone("Hips", root, new Vector3(0f, p.HipsHeight, 0f));
        b.Spine = kit.Bone("Spine", b.Hips, new Vector3(0f, p.Spine, 0f));
        // The chest bones sit halfway up their segments, so each next offset adds the rest of one
        // length to a share of the following one. The shares of a length must keep summing to 1 or
        // the total height changes.
        b.Chest = kit.Bone("Chest", b.Spine, new Vector3(0f, p.Chest * 0.5f, 0f));
        b.UpperChest = kit.Bone("UpperChest", b.Chest, new Vector3(0f, p.Chest * 0.5f + p.UpperChest * 0.5f, 0f));
        b.Neck = kit.Bone("Neck", b.UpperChest, new Vector3(0f, p.UpperChest * 0.5f + p.Neck * 0.4f, 0f));
        b.Head = kit.Bone("Head", b.Neck, new Vector3(0f, p.HeadBase + p.Neck * 0.6f, 0f));
        // The jaw pivots a little above the mouth and at 40% of its depth, which leaves the mouth
        // in front of the pivot. With the primate's face that is y = 0.035 + 0.0068 = 0.0418 and z
        // = 0.042.
        b.Jaw = kit.Bone("Jaw", b.Head, new Vector3(0f, face.Mouth.Y + face.EyeSize * 0.2f, face.Mouth.Z * 0.4f));
        b.LeftEye = kit.Bone("LeftEye", b.Head, face.Eye with { X = -face.Eye.X });
        b.RightEye = kit.Bone("RightEye", b.Head, face.Eye);

        // The sign mirrors the sideways offsets: x points right, so -1 builds the left limbs.
        foreach (var side in new[] { -1f, 1f })
        {
            var name = side < 0 ? "Left" : "Right";
            // The shoulder takes 0.3 of ShoulderWidth and the upper arm the other 0.7, so the arm
            // hangs at the full width from the centre line.
            var shoulder = kit.Bone(name + "Shoulder", b.UpperChest, new Vector3(side * p.ShoulderWidth * 0.3f, p.UpperChest * 0.3f, 0f));
            var upperArm = kit.Bone(name + "UpperArm", shoulder, new Vector3(side * p.ShoulderWidth * 0.7f, 0f, 0f));
            var lowerArm = kit.Bone(name + "LowerArm", upperArm, new Vector3(side * 0.01f, -p.UpperArm, -p.UpperArm * 0.04f));
            var hand = kit.Bone(name + "Hand", lowerArm, new Vector3(0f, -p.LowerArm, p.LowerArm * 0.04f));
            var upperLeg = kit.Bone(name + "UpperLeg", b.Hips, new Vector3(side * p.HipWidth, -p.HipWidth * 0.4f, 0f));
            var lowerLeg = kit.Bone(name + "LowerLeg", upperLeg, new Vector3(0f, -p.UpperLeg, p.UpperLeg * 0.03f));
            // The step back uses UpperLeg, not LowerLeg, because it has to cancel the knee's step
            // forward: the ankle then lies straight below the hip joint.
            var foot = kit.Bone(name + "Foot", lowerLeg, new Vector3(0f, -p.LowerLeg, -p.UpperLeg * 0.03f));
            var toes = kit.Bone(name + "Toes", foot, new Vector3(0f, -p.Toes * 0.35f, p.Toes));
            if (side < 0)
            {
                (b.LeftShoulder, b.LeftUpperArm, b.LeftLowerArm, b.LeftHand) = (shoulder, upperArm, lowerArm, hand);
                (b.LeftUpperLeg, b.LeftLowerLeg, b.LeftFoot, b.LeftToes) = (upperLeg, lowerLeg, foot, toes);
            }
            else
            {
                (b.RightShoulder, b.RightUpperArm, b.RightLowerArm, b.RightHand) = (shoulder, upperArm, lowerArm, hand);
                (b.RightUpperLeg, b.RightLowerLeg, b.RightFoot, b.RightToes) = (upperLeg, lowerLeg, foot, toes);
            }
        }

        return b;
    }

    /// <summary>Limb parts shared by humanoid rigs: sleeves, forearms, hands, thighs, shins and feet in the given colours.</summary>
    public static void Limbs(RigKit kit, HumanoidBones b, HumanoidProportions p, Color sleeve, Color forearm, Color hand, Color thigh, Color shin, Color foot, float thickness)
    {
        foreach (var (upper, lower, end, legUpper, legLower, legEnd, name) in new[]
        {
            (b.LeftUpperArm, b.LeftLowerArm, b.LeftHand, b.LeftUpperLeg, b.LeftLowerLeg, b.LeftFoot, "Left"),
            (b.RightUpperArm, b.RightLowerArm, b.RightHand, b.RightUpperLeg, b.RightLowerLeg, b.RightFoot, "Right"),
        })
        {
            // Each capsule is centred halfway down its bone and made longer than it, so neighbours
            // overlap at the joint and no gap opens when it bends. A sleeve passes each end by a
            // quarter of the thickness.
            kit.Part(name + "Sleeve", upper, PrimitiveShape.Capsule, new Vector3(thickness * 0.9f, p.UpperArm + thickness * 0.5f, thickness * 0.9f), new Vector3(0f, -p.UpperArm * 0.5f, 0f), sleeve);
            kit.Part(name + "Forearm", lower, PrimitiveShape.Capsule, new Vector3(thickness * 0.8f, p.LowerArm + thickness * 0.4f, thickness * 0.8f), new Vector3(0f, -p.LowerArm * 0.5f, 0f), forearm);
            kit.Part(name + "Palm", end, PrimitiveShape.Box, new Vector3(thickness * 0.75f, p.Hand, thickness * 0.4f), new Vector3(0f, -p.Hand * 0.5f, 0f), hand);
            kit.Part(name + "Thigh", legUpper, PrimitiveShape.Capsule, new Vector3(thickness * 1.35f, p.UpperLeg + thickness * 0.5f, thickness * 1.35f), new Vector3(0f, -p.UpperLeg * 0.5f, 0f), thigh);
            kit.Part(name + "Shin", legLower, PrimitiveShape.Capsule, new Vector3(thickness * 1.05f, p.LowerLeg + thickness * 0.3f, thickness * 1.05f), new Vector3(0f, -p.LowerLeg * 0.5f, 0f), shin);
            // The box starts at the ankle and goes down 0.6 of Toes. For Human the ankle is 0.07 m
            // up and the box 0.072 m high, which puts the sole about on the ground.
            kit.Part(name + "Shoe", legEnd, PrimitiveShape.Box, new Vector3(thickness * 1.1f, p.Toes * 0.6f, p.Toes * 2.1f), new Vector3(0f, -p.Toes * 0.3f, p.Toes * 0.45f), foot);
        }
    }
}

/*
 * Assembles the little monkey on a given root object: the shared humanoid skeleton, its body and
 * limb shapes, a face, a five-bone tail and two hand sockets. Build does the work through one
 * RigKit, and Template wraps it for creating the rig from a template. The kit's Finish has to come
 * last, since it binds the animator to the bones and welds the renderers from the parts registered
 * so far.
 */
using System.Numerics;
using Zoo.Content.Clips;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Content.Rigs;

/// <summary>A little monkey: a half-metre humanoid skeleton with a tail chain (Tail1 to Tail5), big ears and a face.</summary>
public static class LittleMonkeyRig
{
    public static readonly Color Fur = new(0.72f, 0.52f, 0.3f);
    public static readonly Color FaceSkin = new(0.95f, 0.8f, 0.65f);

    /// <summary>
    /// Positions are in the head bone's frame and describe the right side; the left is mirrored
    /// from them. Static fields initialise in textual order, so FaceSkin must stay declared above
    /// this one.
    /// </summary>
    public static readonly FaceLayout Face = new()
    {
        Eye = new Vector3(0.016f, 0.05f, 0.042f), EyeSize = 0.02f, Mouth = new Vector3(0f, 0.02f, 0.058f), MouthWidth = 0.025f,
        Cheek = new Vector3(0.027f, 0.028f, 0.04f), Skin = FaceSkin, Brows = new Color(0.45f, 0.3f, 0.15f), Iris = new Color(0.15f, 0.1f, 0.05f),
    };

    public static Template Template() => new("LittleMonkeyRig", root => Build(root));

    /// <summary>
    /// A null controller gets a showcase one built from the humanoid clips; that default is only
    /// created when it is needed.
    /// </summary>
    public static CharacterRig Build(SceneObject root, RuntimeAnimatorController? controller = null)
    {
        var kit = new RigKit(root, RigKind.LittleMonkey);
        var p = HumanoidProportions.LittleMonkey;
        var b = HumanoidSkeleton.Build(kit, p, Face);
        var palm = new Color(0.4f, 0.28f, 0.2f);
        kit.Part("Pelvis", b.Hips, PrimitiveShape.Sphere, new Vector3(0.11f, 0.08f, 0.09f), Vector3.Zero, Fur);
        kit.Part("Belly", b.Spine, PrimitiveShape.Sphere, new Vector3(0.12f, 0.11f, 0.1f), new Vector3(0f, 0.03f, 0f), Fur);
        kit.Part("Torso", b.Chest, PrimitiveShape.Sphere, new Vector3(0.13f, 0.12f, 0.1f), new Vector3(0f, 0.03f, 0f), Fur);
        // The height follows the actual neck-to-head distance: 0.03 + 0.03 * 0.6 = 0.048, so the
        // cylinder is 0.078 tall and runs 0.015 past both bones.
        kit.Part("NeckFur", b.Neck, PrimitiveShape.Cylinder, new Vector3(0.045f, b.Head.LocalPosition.Y + 0.03f, 0.045f), new Vector3(0f, b.Head.LocalPosition.Y * 0.5f, 0f), Fur);
        kit.Part("Skull", b.Head, PrimitiveShape.Sphere, new Vector3(0.1f, 0.1f, 0.095f), new Vector3(0f, 0.05f, 0f), Fur);
        kit.Part("FacePlate", b.Head, PrimitiveShape.Sphere, new Vector3(0.075f, 0.07f, 0.04f), new Vector3(0f, 0.045f, 0.033f), FaceSkin);
        kit.MirroredParts("Ear", b.Head, PrimitiveShape.Sphere, new Vector3(0.012f, 0.045f, 0.04f), new Vector3(0.055f, 0.06f, 0f), FaceSkin);
        HumanoidSkeleton.Limbs(kit, b, p, Fur, Fur, palm, Fur, Fur, palm, 0.035f);
        kit.Face(b.Head, b.Jaw, b.LeftEye, b.RightEye, Face);

        var parent = b.Hips;
        // Each segment is the child of the one before, so the pitches accumulate to 30, 18, 6, -6
        // and -18 degrees and the tail curves.
        for (var i = 1; i <= 5; i++)
        {
            var segment = kit.Bone("Tail" + i, parent, i == 1 ? new Vector3(0f, -0.02f, -0.05f) : new Vector3(0f, 0.015f, -0.045f), new Vector3(i == 1 ? 30f : -12f, 0f, 0f));
            // The 90 degree turn lays the capsule along the segment's z axis. Its 0.055 length
            // exceeds the spacing of about 0.047, so the pieces overlap, while the width tapers
            // from 0.018 to 0.01.
            kit.Part("TailFur" + i, segment, PrimitiveShape.Capsule, new Vector3(0.02f - i * 0.002f, 0.055f, 0.02f - i * 0.002f), new Vector3(0f, 0.008f, -0.022f), Fur, new Vector3(90f, 0f, 0f));
            parent = segment;
        }

        kit.Socket(SocketNames.LeftHand, b.LeftHand, new Vector3(0f, -0.03f, 0.01f));
        kit.Socket(SocketNames.RightHand, b.RightHand, new Vector3(0f, -0.03f, 0.01f));
        kit.Finish(controller ?? HumanoidControllers.Showcase("LittleMonkeyAnimator", HumanoidClips.All().Values));
        return kit.Rig;
    }
}

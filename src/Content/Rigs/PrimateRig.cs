/*
 * Assembles the player's primate on a given root object and adds the procedural aiming and
 * reaching that is layered over its clips. Build creates the skeleton, shapes, face and sockets
 * through one RigKit, calls AddAvatarRigs for the constraints, and calls Finish last, because that
 * binds the animator and welds the registered parts into skins. The constraints read target
 * objects placed under the root, so they are steered by moving those targets and raising the
 * weights.
 */
using System.Numerics;
using Zoo.Content.Clips;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Animation.Rigging;

namespace Zoo.Content.Rigs;

/// <summary>
/// The player's animal: a small primate on the humanoid skeleton (short legs, long arms that reach the ground),
/// with a blendshape face, hand sockets and the avatar's animation rigs: a right-hand aim rig toward
/// "RightHandTargetRigPoint" that also bends the arm so the hand lies on that point, a climb rig (a default aim toward "ClimbTarget" and two hand IK constraints toward
/// "LeftHandClimbTarget" and "RightHandClimbTarget") and an attack rig. The rigs start at weight 0.
/// </summary>
public static class PrimateRig
{
    public static readonly Color Fur = new(0.42f, 0.27f, 0.16f);
    public static readonly Color FaceSkin = new(0.86f, 0.7f, 0.56f);

    /// <summary>
    /// Authored for the right side in the head bone's frame; RigKit.Face and the skeleton mirror x
    /// for the left. It reads FaceSkin, which must stay declared above it because static fields
    /// initialise in textual order.
    /// </summary>
    public static readonly FaceLayout Face = new()
    {
        Eye = new Vector3(0.03f, 0.095f, 0.072f), EyeSize = 0.034f, Mouth = new Vector3(0f, 0.035f, 0.105f), MouthWidth = 0.05f,
        Cheek = new Vector3(0.048f, 0.05f, 0.07f), Skin = FaceSkin, Brows = new Color(0.3f, 0.18f, 0.1f), Iris = new Color(0.35f, 0.22f, 0.1f),
    };

    /// <summary>
    /// Build is called without a controller here, so a rig made this way gets the player
    /// controller.
    /// </summary>
    public static Template Template() => new("PlayerRig", root => Build(root));

    /// <summary>
    /// The face must be built before Finish, which attaches the head renderer to the object that
    /// Face creates.
    /// </summary>
    public static CharacterRig Build(SceneObject root, RuntimeAnimatorController? controller = null)
    {
        var kit = new RigKit(root, RigKind.Player);
        var p = HumanoidProportions.Primate;
        var b = HumanoidSkeleton.Build(kit, p, Face);
        var palm = new Color(0.3f, 0.22f, 0.18f);

        kit.Part("Pelvis", b.Hips, PrimitiveShape.Sphere, new Vector3(0.24f, 0.17f, 0.2f), new Vector3(0f, 0f, -0.01f), Fur);
        kit.Part("Belly", b.Spine, PrimitiveShape.Sphere, new Vector3(0.25f, 0.22f, 0.21f), new Vector3(0f, 0.05f, 0.01f), Fur);
        kit.Part("BellySkin", b.Spine, PrimitiveShape.Sphere, new Vector3(0.16f, 0.16f, 0.1f), new Vector3(0f, 0.05f, 0.07f), FaceSkin);
        kit.Part("Torso", b.Chest, PrimitiveShape.Sphere, new Vector3(0.3f, 0.26f, 0.22f), new Vector3(0f, 0.06f, 0f), Fur);
        // The capsule stands along y by default; the 90 degree roll lays it across the body from
        // shoulder to shoulder.
        kit.Part("Shoulders", b.UpperChest, PrimitiveShape.Capsule, new Vector3(0.14f, 0.36f, 0.14f), new Vector3(0f, 0.03f, -0.01f), Fur, new Vector3(0f, 0f, 90f));
        // The head bone is 0.06 + 0.06 * 0.6 = 0.096 above the neck, so the cylinder is 0.146 tall
        // and sinks 0.025 into the shapes at both ends.
        kit.Part("NeckFur", b.Neck, PrimitiveShape.Cylinder, new Vector3(0.1f, b.Head.LocalPosition.Y + 0.05f, 0.1f), new Vector3(0f, b.Head.LocalPosition.Y * 0.5f, 0f), Fur);
        kit.Part("Skull", b.Head, PrimitiveShape.Sphere, new Vector3(0.17f, 0.17f, 0.16f), new Vector3(0f, 0.09f, 0f), Fur);
        kit.Part("FacePlate", b.Head, PrimitiveShape.Sphere, new Vector3(0.12f, 0.11f, 0.06f), new Vector3(0f, 0.08f, 0.06f), FaceSkin);
        kit.Part("Muzzle", b.Head, PrimitiveShape.Sphere, new Vector3(0.1f, 0.07f, 0.08f), new Vector3(0f, 0.045f, 0.075f), FaceSkin);
        // The chin hangs on the jaw bone and so moves with it, unlike the muzzle, which stays with
        // the head.
        kit.Part("Chin", b.Jaw, PrimitiveShape.Sphere, new Vector3(0.07f, 0.03f, 0.05f), new Vector3(0f, -0.012f, 0.05f), FaceSkin);
        kit.Part("BrowRidge", b.Head, PrimitiveShape.Box, new Vector3(0.11f, 0.02f, 0.03f), new Vector3(0f, 0.125f, 0.07f), Fur);
        kit.MirroredParts("Ear", b.Head, PrimitiveShape.Sphere, new Vector3(0.02f, 0.06f, 0.05f), new Vector3(0.088f, 0.1f, -0.01f), FaceSkin);
        kit.Part("Nostrils", b.Head, PrimitiveShape.Box, new Vector3(0.03f, 0.01f, 0.01f), new Vector3(0f, 0.055f, 0.115f), palm);
        HumanoidSkeleton.Limbs(kit, b, p, Fur, Fur, palm, Fur, Fur, palm, 0.085f);
        kit.Face(b.Head, b.Jaw, b.LeftEye, b.RightEye, Face);
        kit.Socket(SocketNames.LeftHand, b.LeftHand, new Vector3(0f, -0.07f, 0.02f));
        kit.Socket(SocketNames.RightHand, b.RightHand, new Vector3(0f, -0.07f, 0.02f));
        kit.Socket(SocketNames.Mouth, b.Jaw, new Vector3(0f, 0f, 0.09f));

        // Done before Finish, so the constraint objects are already in the hierarchy when the
        // animator is added and bound.
        AddAvatarRigs(kit, b);
        kit.Finish(controller ?? HumanoidControllers.Player());
        return kit.Rig;
    }

    /// <summary>
    /// Builds three rigs under the root, each with its own weight, so aiming, climbing and
    /// attacking can be blended in separately.
    /// </summary>
    private static void AddAvatarRigs(RigKit kit, HumanoidBones b)
    {
        var scene = kit.Root.Scene;
        var root = kit.Root.Transform;
        // Targets are children of the root, not of a bone: their positions are in the character's
        // frame and the animated pose does not move them.
        Transform Target(string name, Vector3 position)
        {
            var target = scene.CreateObject(name, root).Transform;
            target.LocalPosition = position;
            return target;
        }

        // Shared by the arm aim, the hold IK and the attack lean, so moving this point steers all
        // three.
        var handPoint = Target("RightHandTargetRigPoint", new Vector3(0.2f, 0.8f, 0.5f));
        var climbTarget = Target("ClimbTarget", new Vector3(0f, 1.2f, 0.6f));
        var leftClimb = Target("LeftHandClimbTarget", new Vector3(-0.2f, 1.3f, 0.3f));
        var rightClimb = Target("RightHandClimbTarget", new Vector3(0.2f, 1.3f, 0.3f));
        kit.Root.AddComponent<RigBuilder>();

        var aimRig = scene.CreateObject("RightHandAimRig", root).AddComponent<Rig>();
        aimRig.Weight = 0f;
        var aim = scene.CreateObject("RightHandAim", aimRig.Transform).AddComponent<MultiAimConstraint>();
        aim.ConstrainedObject = b.RightUpperArm;
        // At rest the arm hangs down its own negative y axis, so that is the axis to turn toward
        // the point.
        aim.AimAxis = -Vector3.UnitY;
        aim.Sources.Add(new WeightedTransform(handPoint, 1f));

        // The long arm aimed at the point would reach past it: the hold IK bends the elbow (out and down, toward the
        // hint) so that the hand itself lies on the point, where the held item is.
        var holdHint = Target("RightHandHoldHint", new Vector3(0.45f, 0.45f, -0.25f));
        // The upper arm starts near (0.16, 0.856, 0), about 0.5 m from the point's initial place,
        // while the two arm bones measure about 0.58 m together. The elbow has to take up the
        // difference.
        var hold = scene.CreateObject("RightHandHoldIK", aimRig.Transform).AddComponent<TwoBoneIKConstraint>();
        hold.Root = b.RightUpperArm;
        hold.Mid = b.RightLowerArm;
        hold.Tip = b.RightHand;
        hold.Target = handPoint;
        hold.Hint = holdHint;
        // Only the position is matched; the hand does not take over the target's rotation.
        hold.TargetRotationWeight = 0f;

        var climbRig = scene.CreateObject("ClimbRig", root).AddComponent<Rig>();
        climbRig.Weight = 0f;
        var defaultClimb = scene.CreateObject("DefaultClimbConstraint", climbRig.Transform).AddComponent<MultiAimConstraint>();
        defaultClimb.ConstrainedObject = b.Chest;
        // The limit keeps the chest from twisting all the way round to a target far off to the
        // side.
        defaultClimb.MaxAngle = 30f;
        defaultClimb.Sources.Add(new WeightedTransform(climbTarget, 1f));
        foreach (var (name, upper, mid, tip, target) in new[]
        {
            ("LeftHandClimbConstraint", b.LeftUpperArm, b.LeftLowerArm, b.LeftHand, leftClimb),
            ("RightHandClimbConstraint", b.RightUpperArm, b.RightLowerArm, b.RightHand, rightClimb),
        })
        {
            var ik = scene.CreateObject(name, climbRig.Transform).AddComponent<TwoBoneIKConstraint>();
            ik.Root = upper;
            ik.Mid = mid;
            ik.Tip = tip;
            ik.Target = target;
            ik.TargetRotationWeight = 0f;
            // The hands have a second switch: raising the climb rig's weight alone brings in the
            // chest aim, and each hand follows its target only once its own constraint weight is
            // raised as well.
            ik.Weight = 0f;
        }

        var attackRig = scene.CreateObject("AttackRig", root).AddComponent<Rig>();
        attackRig.Weight = 0f;
        // Leans the spine toward the hand point by at most 20 degrees, so the body follows the
        // arm's target without folding over.
        var lean = scene.CreateObject("AttackLean", attackRig.Transform).AddComponent<MultiAimConstraint>();
        lean.ConstrainedObject = b.Spine;
        lean.MaxAngle = 20f;
        lean.Sources.Add(new WeightedTransform(handPoint, 1f));
    }
}

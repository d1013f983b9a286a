/*
 * Builds a chain of rigid bodies matching an animated human skeleton, and sets up the mixer that
 * holds both. The static table Bones describes each body; Build walks it in order, has Body create
 * the object, collider, rigidbody and joint, and appends the result to the mixer's bones. A table
 * index is therefore also a mixer bone index, which Parent, childIDs, State and BodyOf rely on.
 * The named states are derived only after the bone list is complete. The rig must already stand in
 * the pose the joints should take as reference.
 */
using System.Numerics;
using Trelvon;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Physics;

namespace Zoo.Content.Rigs;

/// <summary>
/// The physical skeleton of the human rig: fifteen bodies (hips, chest, head, upper and lower arms, hands, upper and
/// lower legs, feet) with box and capsule colliders on the ragdoll layer, linked by configurable joints with angular
/// limits and a slerp drive. Each body starts on its animated bone with the same axes, so no rotation offsets are
/// needed and the rest pose is the joints' reference. The mixer carries the states "walk", "walk_hard", "dead" and
/// "lies_cries".
/// </summary>
public static class HumanRagdoll
{
    public const string Walk = "walk";
    public const string WalkHard = "walk_hard";
    public const string Dead = "dead";
    public const string LiesCries = "lies_cries";
    public const float TransitionTime = 0.3f;

    private enum Shape
    {
        Box,
        Capsule,
    }

    /// <summary>
    /// Groups the bodies for the two choices made per group: the joint's main axis and the
    /// accuracies of a state.
    /// </summary>
    private enum Region
    {
        Body,
        Head,
        Arm,
        Leg,
    }

    /// <summary>
    /// Parent is an index into Bones, -1 for the root. Size is the full extent of a box, but for a
    /// capsule X is the radius, Y the height and Z is unused. Twist and Swing are limits applied
    /// equally in both directions.
    /// </summary>
    private sealed record Spec(string Name, HumanBone Bone, int Parent, Shape Shape, Vector3 Size, Vector3 Center, float Mass, Region Region, float Twist, float Swing);

    /// <summary>
    /// Parents must come before their children, because Body looks the parent up among the bones
    /// already added.
    /// </summary>
    private static readonly Spec[] Bones = Specs(HumanoidProportions.Human);

    /// <summary>Number of ragdoll bodies of a human.</summary>
    public static int BoneCount => Bones.Length;

    /// <summary>
    /// Builds the ragdoll beside the animated skeleton of <paramref name="rig"/>, in a container that leaves the
    /// character's hierarchy when it is created (so walking never drags the bodies), and the mixer on the root.
    /// </summary>
    public static PlivetMixer Build(SceneObject root, CharacterRig rig, Collider ownCapsule, int layer)
    {
        var scene = root.Scene!;
        var container = scene.CreateObject("Ragdoll", root.Transform);
        root.AddComponent<RagdollContainer>()._container = container;
        container.AddComponent<Veltrane.Actors.ActorPart>()._actorRoot = root;
        var mixer = root.AddComponent<PlivetMixer>();
        mixer.animator = rig.Animator;
        mixer.ragdollContainer = container.Transform;
        mixer.collidersToIgnore.Add(ownCapsule);
        foreach (var part in Bones)
        {
            var anim = rig.Animator.GetBoneTransform(part.Bone);
            // Stops instead of skipping: leaving out one body would shift the later indices away
            // from their Parent values. With no Chest bone, for example, only Hips is built.
            if (anim == null)
            {
                Log.Error($"[HumanRagdoll] The rig of '{root.Name}' has no bone {part.Bone}; its ragdoll stops there.");
                break;
            }

            mixer.bones.Add(Body(scene, container.Transform, anim, part, mixer, layer));
        }

        // State makes one entry per bone, so it has to run after the loop above. Walk comes first
        // because currentState is set to index 0 below.
        var walk = State(Walk, mixer.bones, _ => (0.3f, 1f), 1f);
        walk.followsAnimation = true;
        mixer.states.Add(walk);
        var walkHard = State(WalkHard, mixer.bones, _ => (0.6f, 1f), 2f);
        walkHard.followsAnimation = true;
        mixer.states.Add(walkHard);
        // Zero accuracy for both position and rotation in every region, with the change flagged as
        // immediate.
        var dead = State(Dead, mixer.bones, _ => (0f, 0f), 1f);
        dead.changeAccuracyImmediately = true;
        mixer.states.Add(dead);
        // Only the arms and head keep some rotation accuracy (0.2 and 0.3); the trunk and legs get
        // none.
        mixer.states.Add(State(LiesCries, mixer.bones, r => r switch
        {
            Region.Arm => (0f, 0.2f),
            Region.Head => (0f, 0.3f),
            _ => (0f, 0f),
        }, 1f));
        mixer.currentState = 0;
        return mixer;
    }

    /// <summary>The body of each mixer bone by its humanoid bone, for components that name bones.</summary>
    public static Rigidbody? BodyOf(PlivetMixer mixer, HumanBone bone)
    {
        // Gives null both for a bone that has no ragdoll body, such as the jaw, and for one beyond
        // the point where Build stopped early.
        var index = Array.FindIndex(Bones, s => s.Bone == bone);
        return index >= 0 && index < mixer.bones.Count ? mixer.bones[index].rigidbody : null;
    }

    private static Bone Body(Scene scene, Transform container, Transform anim, Spec part, PlivetMixer mixer, int layer)
    {
        var obj = scene.CreateObject("Rag" + part.Name, container);
        obj.Layer = layer;
        // The pose is copied before the joint is made, so that the joint's reference is the
        // animated bone's pose at this moment.
        obj.Transform.SetPositionAndRotation(anim.Position, anim.Rotation);
        Collider collider;
        if (part.Shape == Shape.Box)
        {
            var box = obj.AddComponent<BoxCollider>();
            box.Size = part.Size;
            box.Center = part.Center;
            collider = box;
        }
        else
        {
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Direction = CapsuleDirection.Y;
            // The height includes the round caps, so it has to be at least twice the radius.
            capsule.Radius = part.Size.X;
            capsule.Height = part.Size.Y;
            capsule.Center = part.Center;
            collider = capsule;
        }

        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = part.Mass;
        rb.AngularDrag = 0.05f;
        var bone = new Bone
        {
            name = part.Name,
            parentID = part.Parent,
            animTransform = anim,
            physTransform = obj.Transform,
            rigidbody = rb,
            collider = collider,
            colliders = new List<Collider> { collider },
        };
        // The root body, Hips, has no joint and stays free to move; its physStartLocalRotation is
        // left as the Bone type sets it.
        if (part.Parent >= 0)
        {
            var parent = mixer.bones[part.Parent];
            // This bone is not in the list yet, so Count is the index it is about to get.
            // LeftLowerArm, for example, is built when Count is 4 and registers 4 with its parent,
            // bone 3.
            parent.childIDs.Add(mixer.bones.Count);
            var joint = obj.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = parent.rigidbody;
            // The main axis, limited by Twist, runs along the body. Limb colliders extend down
            // their bone's -Y, while the chest and head extend up +Y.
            joint.Axis = part.Region is Region.Arm or Region.Leg ? -Vector3.UnitY : Vector3.UnitY;
            joint.SecondaryAxis = Vector3.UnitX;
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.LowAngularXLimit = new SoftJointLimit(-part.Twist);
            joint.HighAngularXLimit = new SoftJointLimit(part.Twist);
            joint.AngularYLimit = new SoftJointLimit(part.Swing);
            joint.AngularZLimit = new SoftJointLimit(part.Swing);
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
            bone.joint = joint;
            // The bodies are siblings under one container, so the rotation relative to the parent
            // body has to be computed from world rotations instead of read from the transform.
            bone.physStartLocalRotation = Quaternion.Normalize(Quaternion.Inverse(parent.physTransform.Rotation) * obj.Transform.Rotation);
        }

        return bone;
    }

    /// <summary>
    /// Creates a state whose accuracies come from each bone's region and whose default drive
    /// springs are multiplied by stiffness: 2 doubles them, 1 keeps them.
    /// </summary>
    private static State State(string name, List<Bone> bones, Func<Region, (float Position, float Rotation)> accuracy, float stiffness)
    {
        var state = new State(name, bones, fromBones: false, TransitionTime);
        for (var i = 0; i < bones.Count; i++)
        {
            // Bones[i] describes bones[i] even after an early stop, since the bones built are then
            // the first entries of the table.
            var (position, rotation) = accuracy(Bones[i].Region);
            var s = state.bonesStates[i];
            s.positionAccuracy = position;
            s.rotationAccuracy = rotation;
            s.positionDriveSpring *= stiffness;
            s.rotationDriveSpring *= stiffness;
        }

        return state;
    }

    private static Spec[] Specs(HumanoidProportions p)
    {
        var list = new List<Spec>
        {
            new("Hips", HumanBone.Hips, -1, Shape.Box, new Vector3(0.32f, 0.2f, 0.2f), Vector3.Zero, 10f, Region.Body, 0f, 0f),
            new("Chest", HumanBone.Chest, 0, Shape.Box, new Vector3(0.34f, 0.36f, 0.21f), new Vector3(0f, 0.15f, 0f), 15f, Region.Body, 20f, 30f),
            new("Head", HumanBone.Head, 1, Shape.Capsule, new Vector3(0.1f, 0.26f, 0f), new Vector3(0f, 0.1f, 0f), 5f, Region.Head, 45f, 40f),
        };
        foreach (var side in new[] { "Left", "Right" })
        {
            var left = side == "Left";
            // Index the upper arm is about to take, used as the lower arm's parent; the hand uses
            // the next one. The left arm takes 3 to 5 and the right 6 to 8.
            var upperArm = list.Count;
            // The extra 0.1 is twice the radius, which puts the cap centres on the bone's two
            // ends. A 0.3 m upper arm gives a 0.4 m capsule reaching from 0.05 above the shoulder
            // to 0.35 below it. The other limb capsules follow the same rule.
            list.Add(new(side + "UpperArm", left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, 1, Shape.Capsule, new Vector3(0.05f, p.UpperArm + 0.1f, 0f), new Vector3(0f, -p.UpperArm * 0.5f, 0f), 2f, Region.Arm, 60f, 95f));
            list.Add(new(side + "LowerArm", left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, upperArm, Shape.Capsule, new Vector3(0.045f, p.LowerArm + 0.09f, 0f), new Vector3(0f, -p.LowerArm * 0.5f, 0f), 1.5f, Region.Arm, 30f, 80f));
            list.Add(new(side + "Hand", left ? HumanBone.LeftHand : HumanBone.RightHand, upperArm + 1, Shape.Box, new Vector3(0.075f, p.Hand, 0.04f), new Vector3(0f, -p.Hand * 0.5f, 0f), 0.5f, Region.Arm, 20f, 45f));
        }

        foreach (var side in new[] { "Left", "Right" })
        {
            var left = side == "Left";
            var upperLeg = list.Count;
            list.Add(new(side + "UpperLeg", left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, 0, Shape.Capsule, new Vector3(0.07f, p.UpperLeg + 0.14f, 0f), new Vector3(0f, -p.UpperLeg * 0.5f, 0f), 7f, Region.Leg, 20f, 70f));
            list.Add(new(side + "LowerLeg", left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, upperLeg, Shape.Capsule, new Vector3(0.055f, p.LowerLeg + 0.11f, 0f), new Vector3(0f, -p.LowerLeg * 0.5f, 0f), 4f, Region.Leg, 10f, 75f));
            // The box is shifted 0.05 forward, so it reaches 0.175 ahead of the ankle and 0.075
            // behind it.
            list.Add(new(side + "Foot", left ? HumanBone.LeftFoot : HumanBone.RightFoot, upperLeg + 1, Shape.Box, new Vector3(0.11f, 0.07f, 0.25f), new Vector3(0f, -0.04f, 0.05f), 1f, Region.Leg, 10f, 30f));
        }

        return list.ToArray();
    }
}

/*
 * Runs a loop of four steps over the shared bone list: UpdateBones restores the rest pose before
 * animation, MixAnimation samples the animated result, UpdateJoints drives the bodies toward those
 * samples, and MixVisual writes the bodies' pose back to the animated skeleton. The animator's
 * update mode decides which engine callback runs each step. Sampling must come before MixVisual,
 * which overwrites the transforms being sampled. The current state supplies bone settings and may
 * take over the final write during a transition.
 */
using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Veltrane.Actors;
using Zoo.Engine.Physics;

namespace Trelvon;

/// <summary>
/// Couples a character's animated skeleton with its physical ragdoll. Each physics step the ragdoll is driven
/// toward the animated pose (joint targets and position forces weighted by each bone's accuracy); after animation
/// the animated skeleton is overwritten with the ragdoll's pose, so what is drawn and what collides is always the
/// physical body. Named states move the body between fully animated and limp, blending the shown pose.
/// </summary>
public sealed class PlivetMixer : Component, IActorCreatorUpdatable
{
    /// <summary>
    /// Vectors no longer than this count as having no direction, which avoids dividing by almost
    /// zero.
    /// </summary>
    private const float NoLength = 0.00001f;

    public Animator? animator;
    public bool calculateJointAnchors = true;
    public List<Collider> collidersToIgnore = new();
    /// <summary>
    /// Index 0 is taken as the root and parentID is an index into this list. Passes that write
    /// poses bone by bone need parents before their children, since moving a parent transform
    /// carries its children along.
    /// </summary>
    public List<Bone> bones = new();
    public List<State> states = new();
    public int currentState;
    public Vector3 averagePositionForce;
    public Transform? ragdollContainer;
    public Vector3 initRootLocalPosition;
    public Quaternion initRootLocalRotation = Quaternion.Identity;

    private readonly Dictionary<Rigidbody, Bone> bonesDictionary = new();
    /// <summary>
    /// Local rest poses, matched to bones by index and captured in OnCreate.
    /// </summary>
    private Vector3[] _restLocalPositions = Array.Empty<Vector3>();
    private Quaternion[] _restLocalRotations = Array.Empty<Quaternion>();
    private bool collisionsActive;
    private RoutineHandle? _afterPhysicsRoutine;

    public event Action? OnResetRagdoll;

    /// <summary>While set and answering false the mixer does nothing (the character is out of sight).</summary>
    public Func<bool>? IsActive { get; set; }

    public string CurrentStateName => currentState >= 0 && currentState < states.Count ? states[currentState].name : "";

    public IReadOnlyDictionary<Rigidbody, Bone> BonesDictionary => bonesDictionary;

    /// <summary>
    /// Needs at least one bone; an empty list throws here and in RootBoneRb.
    /// </summary>
    public Transform RootBoneTr => bones[0].physTransform;

    public Rigidbody? RootBoneRb => bones[0].rigidbody;

    public bool isActiveOrTrue => IsActive == null || IsActive();

    public bool CollisionsActive => collisionsActive;

    /// <summary>
    /// Without an animator the mixer works in frame mode. In a mode other than Normal or
    /// AnimatePhysics, the update callbacks below do nothing.
    /// </summary>
    private AnimatorUpdateMode Mode => animator?.UpdateMode ?? AnimatorUpdateMode.Normal;

    private bool PhysicsMode => Mode == AnimatorUpdateMode.AnimatePhysics;

    private bool FrameMode => Mode == AnimatorUpdateMode.Normal;

    public void UpdateForNewModel()
    {
    }

    /// <summary>
    /// Records the pose the skeleton has at creation, so the skeleton must stand in its rest pose
    /// by then. The local poses serve UpdateBones and the world poses serve PreResetBones.
    /// </summary>
    protected override void OnCreate()
    {
        bonesDictionary.Clear();
        _restLocalPositions = new Vector3[bones.Count];
        _restLocalRotations = new Quaternion[bones.Count];
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            _restLocalPositions[i] = bone.animTransform.LocalPosition;
            _restLocalRotations[i] = bone.animTransform.LocalRotation;
            bone.initAnimPosition = bone.animTransform.Position;
            bone.initAnimRotation = bone.animTransform.Rotation;
            if (bone.rigidbody != null)
            {
                bonesDictionary[bone.rigidbody] = bone;
            }
        }

        if (bones.Count > 0)
        {
            initRootLocalPosition = bones[0].animTransform.LocalPosition;
            initRootLocalRotation = bones[0].animTransform.LocalRotation;
        }
    }

    protected override void OnEnable()
    {
        // OnDisable stops this routine, so enabling again does not leave two of them sampling.
        _afterPhysicsRoutine = StartRoutine(AfterPhysicsStep());
        SetCollisionsActivity(isActiveOrTrue);
        if (currentState >= 0 && currentState < states.Count)
        {
            states[currentState].ApplyContactClasses(bones);
        }
    }

    protected override void OnDisable()
    {
        _afterPhysicsRoutine?.Stop();
        _afterPhysicsRoutine = null;
    }

    protected override void OnStart()
    {
        for (var i = 0; i < collidersToIgnore.Count; i++)
        {
            // Starting at i + 1 visits each pair once and keeps a collider from being paired with
            // itself.
            for (var j = i + 1; j < collidersToIgnore.Count; j++)
            {
                Physics.IgnoreCollision(collidersToIgnore[i], collidersToIgnore[j], true);
            }
        }

        foreach (var a in bones)
        {
            foreach (var b in bones)
            {
                // Each pair of bones comes up twice, once with either bone's flag, and the later
                // call uses the flag of the bone further down the list. A bone also meets itself
                // here, which covers pairs among its own colliders.
                Bone.IgnoreCollision(a, b, !a.selfCollision);
            }

            foreach (var c in collidersToIgnore)
            {
                Bone.IgnoreCollision(a, c, true);
            }
        }

        ChangeStateImmediately();
        foreach (var bone in bones)
        {
            var anim = bone.animTransform;
            // Seeds the samples with the real pose. Otherwise the first comparison would run
            // against zero vectors, and a kinematic bone would seem to have flown in from the
            // origin within one step.
            bone.animPosition = bone.beforeAnimationPos = bone.prevStatePos = anim.Position;
            bone.beforeAnimationRot = bone.prevStateRot = anim.Rotation;
            if (bone.rigidbody != null)
            {
                bone.rbPrevPos = bone.rigidbody.Position;
                bone.rbPrevRot = bone.rigidbody.Rotation;
            }
        }
    }

    protected override void OnUpdate()
    {
        if (FrameMode && isActiveOrTrue)
        {
            UpdateBones();
        }
    }

    protected override void OnFixedUpdate()
    {
        if (!isActiveOrTrue)
        {
            return;
        }

        if (PhysicsMode)
        {
            // UpdateBones resets only the transforms, while UpdateJoints reads the samples stored
            // by the last MixAnimation, so the reset does not disturb the targets of this step.
            UpdateBones();
            UpdateJoints();
        }
        else if (FrameMode)
        {
            UpdateJoints();
        }
    }

    protected override void OnLateUpdate()
    {
        if (!isActiveOrTrue)
        {
            return;
        }

        if (FrameMode)
        {
            // The sample has to be taken first: MixVisual replaces the animated pose with the
            // ragdoll's.
            MixAnimation();
            MixVisual();
        }
        else if (PhysicsMode)
        {
            // In this mode AfterPhysicsStep has already sampled the animation, so only the display
            // is left to do.
            MixVisual();
        }
    }

    private IEnumerator AfterPhysicsStep()
    {
        while (true)
        {
            yield return Wait.PhysicsStep;
            // Checked anew after every step, because the mode and the visibility can change while
            // the routine keeps running.
            if (IsActiveAndEnabled && PhysicsMode && isActiveOrTrue)
            {
                MixAnimation();
            }
        }
    }

    /// <summary>
    /// Samples each anim bone's pose before the animator runs. The animator writes only the curves its clips have,
    /// so each bone first takes back its rest pose relative to its parent: the ragdoll's pose shown last frame never
    /// feeds back into the next animated target. (A standing clip that leaves the hips and legs alone would
    /// otherwise take the sag of the ragdoll under gravity as its target each frame, and the body would lean ever
    /// further with its feet leaving the floor.)
    /// </summary>
    public void UpdateBones()
    {
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            // A bone added to the list after creation has no recorded rest pose and keeps its
            // present one.
            if (i < _restLocalPositions.Length)
            {
                bone.animTransform.SetLocalPositionAndRotation(_restLocalPositions[i], _restLocalRotations[i]);
            }

            // MixAnimation compares against this world pose to tell whether the animator moved the
            // bone.
            bone.beforeAnimationPos = bone.animTransform.Position;
            bone.beforeAnimationRot = bone.animTransform.Rotation;
        }
    }

    /// <summary>One physics step of driving: joint targets from the animation, position forces toward it.</summary>
    public void UpdateJoints()
    {
        averagePositionForce = Vector3.Zero;
        var step = Time.FixedDeltaTime;
        foreach (var bone in bones)
        {
            var rb = bone.rigidbody;
            if (rb == null)
            {
                continue;
            }

            // Asks the body itself, because a held bone's IsKinematic property reports the pending
            // request. A kinematic body is moved from outside, so its motion is worked out from
            // the change in pose; the Bone setter hands that motion to the body when it is freed.
            if (rb.IsKinematic)
            {
                bone.kinVelocity = (rb.Position - bone.rbPrevPos) / step;
                Quat.ToAngleAxis(rb.Rotation * Quaternion.Inverse(bone.rbPrevRot), out var degrees, out var axis);
                // Takes the short way round: a turn of 350 degrees becomes -10.
                if (degrees > 180f)
                {
                    degrees -= 360f;
                }

                // Converts to radians per second: 10 degrees in a step of 0.02 s is 0.1745 / 0.02,
                // about 8.7.
                bone.kinAngularVelocity = axis * (degrees * Mathx.Deg2Rad) / step;
            }
            else
            {
                if (!bone.IsRoot && bone.joint != null)
                {
                    // An identity target asks the joint for its start rotation, the same answer
                    // CalculateRotation gives when target and start are equal.
                    bone.joint.TargetRotation = bone.withoutAnimation
                        ? Quaternion.Identity
                        : CalculateRotation(bone.joint.Axis, bone.joint.SecondaryAxis, bone.animLocalRotation, bone.physStartLocalRotation);
                }

                if (bone.positionAccuracy > 0f && !bone.withoutAnimation)
                {
                    var d = bone.animPosition - rb.Position;
                    var dist = d.Length();
                    var dir = dist > NoLength ? d / dist : Vector3.Zero;
                    // A spring pull minus damping. At 0.1 from the target with spring 1000,
                    // accuracy 0.3 and multiplier 1 the pull is 30; moving toward it at speed 1
                    // with damper 10 leaves 20. Accuracy scales the pull but not the damping.
                    var a = dir * (dist * bone.positionDriveSpring * bone.positionAccuracy * bone.positionAccuracyMultiplier) - rb.Velocity * bone.positionDriveDamper;
                    averagePositionForce += a;
                    bone.acceleration = a;
                    // Applied as an acceleration, so the body's mass does not change the response.
                    rb.AddForce(a, ForceMode.Acceleration);
                }

                bone.kinVelocity = rb.Velocity;
                bone.kinAngularVelocity = rb.AngularVelocity;
            }

            // Stored after both branches, so the next step's difference spans exactly one call.
            bone.rbPrevPos = rb.Position;
            bone.rbPrevRot = rb.Rotation;
        }

        if (bones.Count > 0)
        {
            // Divides by the whole bone count, including bones that added no force, so kinematic
            // bones lower the average.
            averagePositionForce /= bones.Count;
        }
    }

    /// <summary>
    /// The joint-space target rotation that turns a joint's child by <paramref name="targetRotation"/> relative to its
    /// parent, given the child's rest rotation <paramref name="startRotation"/> relative to the parent.
    /// </summary>
    public static Quaternion CalculateRotation(Vector3 axis, Vector3 secondaryAxis, Quaternion targetRotation, Quaternion startRotation)
    {
        // Builds the joint's own frame from its two axes. With axis X and secondary axis Y,
        // forward is Z and up is Y. The second cross product makes up perpendicular even if the
        // given axes are not.
        var forward = SafeNormalize(Vector3.Cross(axis, secondaryAxis));
        var up = SafeNormalize(Vector3.Cross(forward, axis));
        var look = Quat.LookRotation(forward, up);
        // Changes the rotation from start to target into the joint's frame, in the inverse sense.
        // If target equals start, the middle terms cancel and the result is identity whatever the
        // axes.
        return Quaternion.Inverse(look) * Quaternion.Inverse(targetRotation) * startRotation * look;
    }

    /// <summary>Samples the animated pose after the animator ran: untouched bones, joint anchors, local rotations.</summary>
    public void MixAnimation()
    {
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            var anim = bone.animTransform;
            var position = anim.Position;
            var rotation = anim.Rotation;
            // Untouched means moved less than 0.00001 units and turned less than about 0.16
            // degrees since UpdateBones. Such a bone gets no position force and an identity joint
            // target.
            bone.withoutAnimation = Vector3.DistanceSquared(position, bone.beforeAnimationPos) < 1e-10f
                && Quaternion.Dot(rotation, bone.beforeAnimationRot) > 0.999999f;
            if (!bone.IsRoot)
            {
                var parent = bones[bone.parentID];
                // rotOffset leads from an animated bone's rotation to that of its physical twin,
                // so the parent frame here is the one the joint's connected body would have in the
                // animated pose.
                var parentRotation = parent.animTransform.Rotation * parent.rotOffset;
                if (calculateJointAnchors && !bone.withoutAnimation && bone.joint != null)
                {
                    var local = Vector3.Transform(position - parent.animTransform.Position, Quaternion.Inverse(parentRotation));
                    // The anchor follows animated changes in bone position, but is written only
                    // when it has shifted by more than 0.000001 units, which spares the joint
                    // needless updates.
                    if (Vector3.DistanceSquared(local, bone.joint.ConnectedAnchor) > 1e-12f)
                    {
                        bone.joint.ConnectedAnchor = local;
                    }
                }

                // The bone's rotation relative to its parent, both in physical terms; UpdateJoints
                // passes it on as the joint's target.
                bone.animLocalRotation = Quaternion.Inverse(parentRotation) * (rotation * bone.rotOffset);
            }

            bone.animPosition = position;
            if (bone.onlyAnimation && bone.IsKinematic)
            {
                SetBonesTransformDirectly(bone);
            }
        }
    }

    /// <summary>Shows the ragdoll's pose on the animated skeleton (blended while a state transition runs).</summary>
    public void MixVisual()
    {
        foreach (var bone in bones)
        {
            // Bones without a body are left out of both passes, so their animated pose stays
            // visible.
            if (bone.rigidbody == null)
            {
                continue;
            }

            bone.rbLerpPos = bone.rigidbody.Position;
            // Takes the offset off again, the reverse of what SetBonesTransformDirectly applies.
            bone.rbLerpRot = bone.rigidbody.Rotation * Quaternion.Inverse(bone.rotOffset);
        }

        // If UpdateTransition returns true, the plain copy below is skipped so that it does not
        // overwrite the blended pose. With any states present, currentState must be a valid index.
        if (states.Count > 0 && states[currentState].UpdateTransition(bones, Time.DeltaTime))
        {
            return;
        }

        foreach (var bone in bones)
        {
            if (bone.rigidbody != null)
            {
                bone.animTransform.SetPositionAndRotation(bone.rbLerpPos, bone.rbLerpRot);
            }
        }
    }

    public void BeginStateTransition(string stateName)
    {
        var index = IndexOf(stateName);
        // An unknown name is logged by IndexOf and changes nothing, and asking for the current
        // state does not restart its transition.
        if (index < 0 || index == currentState)
        {
            return;
        }

        currentState = index;
        states[index].BeginTransition(bones);
    }

    public void BeginStateTransition(int stateID, bool checkIfSameState)
    {
        // Passing false lets the current state begin its transition again. The index is not looked
        // up by name, so the caller must give one that exists in states.
        if (checkIfSameState && stateID == currentState)
        {
            return;
        }

        currentState = stateID;
        states[stateID].BeginTransition(bones);
    }

    public void ChangeStateImmediately(string stateName)
    {
        var index = IndexOf(stateName);
        if (index < 0)
        {
            return;
        }

        // Unlike the transition by name, this applies the state again even when it is already
        // current.
        currentState = index;
        states[index].ChangeImmediately(bones);
    }

    public void ChangeStateImmediately()
    {
        if (currentState >= 0 && currentState < states.Count)
        {
            states[currentState].ChangeImmediately(bones);
        }
    }

    public bool IsState(string stateName)
    {
        // An unknown name answers false and also logs an error.
        var index = IndexOf(stateName);
        return index >= 0 && index == currentState;
    }

    /// <summary>Puts every phys bone onto its animated pose and clears its motion.</summary>
    public void MovePhysicsToAnimationBody()
    {
        foreach (var bone in bones)
        {
            SetBonesTransformDirectly(bone);
            var anim = bone.animTransform;
            if (bone.rigidbody != null)
            {
                // Moving the previous pose along with the body keeps UpdateJoints from reading the
                // jump as a huge velocity.
                bone.rbPrevPos = bone.rigidbody.Position;
                bone.rbPrevRot = bone.rigidbody.Rotation;
                bone.rbLerpPos = bone.rigidbody.Position;
                bone.rbLerpRot = bone.rigidbody.Rotation * Quaternion.Inverse(bone.rotOffset);
                if (!bone.rigidbody.IsKinematic)
                {
                    bone.rigidbody.Velocity = Vector3.Zero;
                    bone.rigidbody.AngularVelocity = Vector3.Zero;
                }
            }

            // The animation samples and the pose kept for transitions also start from here, so
            // nothing refers back to the place before the move.
            bone.animPosition = bone.beforeAnimationPos = anim.Position;
            bone.animRotation = bone.beforeAnimationRot = anim.Rotation;
            bone.prevStatePos = bone.animPosition;
            bone.prevStateRot = bone.animRotation;
        }
    }

    /// <summary>Resets both skeletons for a new life at the given root pose; <paramref name="onReady"/> runs in between.</summary>
    public void ResetBones(Transform root, Rigidbody? rootRigidbody, Vector3 rootPosition, Quaternion rootRotation, Action? onReady)
    {
        // The callback runs while both skeletons stand in the creation pose at the new root;
        // afterwards the animated bones get back the local pose they had before the reset.
        PreResetBones(root, rootRigidbody, rootPosition, rootRotation);
        onReady?.Invoke();
        PostResetBones();
    }

    private void PreResetBones(Transform root, Rigidbody? rootRigidbody, Vector3 rootPosition, Quaternion rootRotation)
    {
        foreach (var bone in bones)
        {
            var anim = bone.animTransform;
            // Saved before the creation pose is written over it, for PostResetBones to restore.
            bone.animLocalPositionPreReset = anim.LocalPosition;
            bone.animLocalRotationPreReset = anim.LocalRotation;
            anim.SetPositionAndRotation(bone.initAnimPosition, bone.initAnimRotation);
        }

        if (bones.Count > 0)
        {
            // The world pose just written belongs to the place of creation. Putting the root bone
            // back to its local pose brings it under the character again, and the bones below it
            // follow.
            bones[0].animTransform.SetLocalPositionAndRotation(initRootLocalPosition, initRootLocalRotation);
        }

        if (rootRigidbody != null)
        {
            // The body and the transform get the same pose, so neither is left at the old place.
            rootRigidbody.Position = rootPosition;
        }

        root.Position = rootPosition;
        if (rootRigidbody != null)
        {
            rootRigidbody.Rotation = rootRotation;
        }

        root.Rotation = rootRotation;
        foreach (var bone in bones)
        {
            // Runs only after the root has moved, so the bodies land at the new place.
            SetBonesTransformDirectly(bone);
        }
    }

    private void PostResetBones()
    {
        foreach (var bone in bones)
        {
            // Local poses are independent of where the root stands, so the saved pose reappears at
            // the new location, and each body is then put onto it.
            bone.animTransform.SetLocalPositionAndRotation(bone.animLocalPositionPreReset, bone.animLocalRotationPreReset);
            SetBonesTransformDirectly(bone);
        }
    }

    /// <summary>Stands the character's root where the ragdoll's root bone lies, facing away from its belly or back.</summary>
    public void UpdateTransformByRootBone(Rigidbody? rootRigidbody)
    {
        var target = animator != null ? animator.Transform : Transform;
        var rootBone = RootBoneTr;
        target.Position = rootBone.Position;
        // If the root bone's forward axis points upward, the character faces against the bone's up
        // axis; if it points downward, along it.
        var s = Vector3.Dot(Quat.Forward(rootBone.Rotation), Vector3.UnitY) >= 0f ? 1f : -1f;
        var facing = -s * Quat.Up(rootBone.Rotation);
        facing.Y = 0f;
        // With the bone's up axis vertical, nothing is left after flattening, and the character
        // keeps its rotation.
        if (facing.LengthSquared() > 1e-10f)
        {
            target.Rotation = Quat.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
        }

        if (rootRigidbody != null)
        {
            rootRigidbody.Position = target.Position;
            rootRigidbody.Rotation = target.Rotation;
        }
    }

    public void ResetRagdoll()
    {
        foreach (var bone in bones)
        {
            var r = bone.animRotation * bone.rotOffset;
            // A quaternion of zero length cannot be normalized without producing NaN, so it is
            // replaced by identity.
            r = r.LengthSquared() < float.Epsilon ? Quaternion.Identity : Quaternion.Normalize(r);
            bone.physTransform.SetPositionAndRotation(bone.animPosition, r);
            if (bone.rigidbody != null)
            {
                bone.rigidbody.Position = bone.animPosition;
                bone.rigidbody.Rotation = r;
                if (!bone.rigidbody.IsKinematic)
                {
                    bone.rigidbody.Velocity = Vector3.Zero;
                    bone.rigidbody.AngularVelocity = Vector3.Zero;
                }
            }
        }

        // Raised once all bones are in place, so listeners see the finished pose.
        OnResetRagdoll?.Invoke();
    }

    public void Teleport(Vector3 position)
    {
        // The root and the container of the physical bones shift by the same offset, which keeps
        // the ragdoll's pose relative to the character. Velocities are not touched.
        var offset = position - Transform.Position;
        Transform.Position += offset;
        if (bones.Count > 0 && bones[0].physTransform.Parent is { } container)
        {
            container.Position += offset;
        }
    }

    public void SetPositionAccuracy(float value)
    {
        foreach (var bone in bones)
        {
            // Takes effect at the next UpdateJoints; a value of 0 or less switches off the
            // position force, damping included.
            bone.positionAccuracy = value;
        }
    }

    public void SetCollisionsActivity(bool isActive)
    {
        collisionsActive = isActive;
        foreach (var bone in bones)
        {
            if (bone.rigidbody != null)
            {
                bone.rigidbody.DetectCollisions = isActive;
            }
        }
    }

    private void SetBonesTransformDirectly(Bone bone)
    {
        // Writes the pose to the transform and to the body, so that both agree before the next
        // physics step. Velocity stays as it is, and callers that need a body at rest clear it
        // themselves.
        var position = bone.animTransform.Position;
        var rotation = bone.animTransform.Rotation * bone.rotOffset;
        bone.physTransform.SetPositionAndRotation(position, rotation);
        if (bone.rigidbody != null)
        {
            bone.rigidbody.Position = position;
            bone.rigidbody.Rotation = rotation;
        }
    }

    private int IndexOf(string stateName)
    {
        for (var i = 0; i < states.Count; i++)
        {
            // If two states share a name, the first one is found.
            if (states[i].name == stateName)
            {
                return i;
            }
        }

        Log.Error("There is no state with name '" + stateName + "'");
        return -1;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        return length > NoLength ? v / length : Vector3.Zero;
    }
}

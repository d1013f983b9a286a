/*
 * Bends the animated skeleton toward limb goals and a look-at target that handlers supply. For
 * each layer that takes part, RunIKPasses resets the goals, opens the window in which the setters
 * are accepted, calls the enabled handlers and then lets SolveIK move the bones. The goals, hints
 * and weights are shared fields that hold for one pass, and the limb arrays are indexed by the
 * numeric value of AvatarIKGoal. Setters refuse non-finite input with a warning and keep the
 * earlier value, and weights are clamped to 0..1 before they are stored.
 */
using System.Numerics;

namespace Zoo.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Ordered from the hips upward, because each bone carries the ones after it.
    /// </summary>
    private static readonly HumanBone[] BodyChain = { HumanBone.Spine, HumanBone.Chest, HumanBone.UpperChest };
    /// <summary>
    /// The bones whose own forward is used; spine and neck turns are measured by the head's.
    /// </summary>
    private static readonly HumanBone[] LookBones = { HumanBone.Head, HumanBone.LeftEye, HumanBone.RightEye };
    private static readonly HumanBone[] Eyes = { HumanBone.LeftEye, HumanBone.RightEye };

    /// <summary>
    /// Slots 0 to 3 are the limbs; the loops below cast the index straight to AvatarIKGoal.
    /// </summary>
    private readonly Vector3[] _goalPosition = new Vector3[4];
    private readonly Quaternion[] _goalRotation = new Quaternion[4];
    private readonly float[] _goalPositionWeight = new float[4];
    private readonly float[] _goalRotationWeight = new float[4];
    private readonly Vector3[] _hintPosition = new Vector3[4];
    private readonly float[] _hintWeight = new float[4];
    /// <summary>
    /// The character's forward in each bone's local space, so it follows the bone as it turns.
    /// </summary>
    private readonly Dictionary<Transform, Vector3> _lookForward = new();
    private Vector3 _lookAtPosition;
    private float _lookAtWeight;
    private float _lookAtBody;
    private float _lookAtHead = 1f;
    private float _lookAtEyes;
    private float _lookAtClamp = 0.5f;
    /// <summary>
    /// True only while handlers run; the setters check it through CheckIK.
    /// </summary>
    private bool _inIKPass;

    /// <summary>Sets a limb goal (world position) for the running IK pass.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        if (CheckIK("SetIKPosition") && CheckFinite(position, "IK position"))
        {
            _goalPosition[(int)goal] = position;
        }
    }

    /// <summary>
    /// World rotation for the limb's end bone. It has no effect until a rotation weight above zero
    /// is set in the same pass.
    /// </summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation)
    {
        if (CheckIK("SetIKRotation") && CheckFinite(rotation, "IK rotation"))
        {
            _goalRotation[(int)goal] = Quaternion.Normalize(rotation);
        }
    }

    /// <summary>
    /// How far the limb moves from its animated place to the goal. Weights start each pass at zero,
    /// so a goal without one does nothing.
    /// </summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight)
    {
        if (CheckIK("SetIKPositionWeight") && CheckFinite(weight, "IK position weight"))
        {
            _goalPositionWeight[(int)goal] = Mathx.Clamp01(weight);
        }
    }

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight)
    {
        if (CheckIK("SetIKRotationWeight") && CheckFinite(weight, "IK rotation weight"))
        {
            _goalRotationWeight[(int)goal] = Mathx.Clamp01(weight);
        }
    }

    /// <summary>Where the middle joint of a limb (knee, elbow) should point, with its weight.</summary>
    public void SetIKHintPosition(AvatarIKGoal goal, Vector3 position, float weight = 1f)
    {
        // Position and weight are taken together or not at all.
        if (CheckIK("SetIKHintPosition") && CheckFinite(position, "IK hint") && CheckFinite(weight, "IK hint weight"))
        {
            _hintPosition[(int)goal] = position;
            _hintWeight[(int)goal] = Mathx.Clamp01(weight);
        }
    }

    /// <summary>The goal set in this pass, or the animated position of the limb's end.</summary>
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goalPosition[(int)goal];

    /// <summary>
    /// Until a handler sets a rotation, this is the animated one of the end bone, or identity when
    /// the skeleton lacks that bone.
    /// </summary>
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _goalRotation[(int)goal];

    public float GetIKPositionWeight(AvatarIKGoal goal) => _goalPositionWeight[(int)goal];

    public float GetIKRotationWeight(AvatarIKGoal goal) => _goalRotationWeight[(int)goal];

    /// <summary>
    /// World position to look at; it needs SetLookAtWeight with a weight above zero in the same
    /// pass.
    /// </summary>
    public void SetLookAtPosition(Vector3 position)
    {
        if (CheckIK("SetLookAtPosition") && CheckFinite(position, "look-at position"))
        {
            _lookAtPosition = position;
        }
    }

    /// <summary>
    /// Look-at weights: overall, and how much the spine (body), the neck and head, and the eyes take part; the
    /// clamp limits the turn to a cone around the animated forward (0 free, 0.5 up to 90°, 1 no turn).
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        if (!CheckIK("SetLookAtWeight"))
        {
            return;
        }

        // One bad value refuses all five, so the stored set never mixes old and new weights.
        if (!float.IsFinite(weight) || !float.IsFinite(bodyWeight) || !float.IsFinite(headWeight) || !float.IsFinite(eyesWeight) || !float.IsFinite(clampWeight))
        {
            Warn("nan:lookat-weight", "non-finite look-at weight refused");
            return;
        }

        _lookAtWeight = Mathx.Clamp01(weight);
        _lookAtBody = Mathx.Clamp01(bodyWeight);
        _lookAtHead = Mathx.Clamp01(headWeight);
        _lookAtEyes = Mathx.Clamp01(eyesWeight);
        _lookAtClamp = Mathx.Clamp01(clampWeight);
    }

    private bool CheckIK(string call)
    {
        if (_inIKPass)
        {
            return true;
        }

        Warn("ik-outside:" + call, $"{call} is only taken inside an IK pass (OnAnimatorIK)");
        return false;
    }

    private bool CheckFinite(Vector3 value, string what)
    {
        if (Vec3.IsFinite(value))
        {
            return true;
        }

        Warn("nan:" + what, $"non-finite {what} refused");
        return false;
    }

    private bool CheckFinite(Quaternion value, string what)
    {
        // A quaternion of almost no length has no direction to normalise, so the length must
        // exceed 1e-6.
        if (IsFinite(value) && value.LengthSquared() > 1e-12f)
        {
            return true;
        }

        Warn("nan:" + what, $"invalid {what} refused");
        return false;
    }

    private bool CheckFinite(float value, string what)
    {
        if (float.IsFinite(value))
        {
            return true;
        }

        Warn("nan:" + what, $"non-finite {what} refused");
        return false;
    }

    private void RunIKPasses()
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            // The base layer runs whatever its weight; higher layers are skipped at weight zero.
            if (!_layers[i].Layer.IKPass || (i > 0 && _layers[i].Weight <= 0f))
            {
                continue;
            }

            // Starts from the pose as it is now, which includes what earlier passes solved, and
            // keeps one layer's goals out of the next.
            ResetGoals();
            var called = false;
            var components = SceneObject.Components;
            _inIKPass = true;
            try
            {
                for (var c = 0; c < components.Count; c++)
                {
                    if (components[c] is IAnimatorIKHandler handler && components[c].IsActiveAndEnabled)
                    {
                        // Set before the call, so what a handler stored before throwing is still
                        // solved.
                        called = true;
                        try
                        {
                            handler.OnAnimatorIK(i);
                        }
                        catch (Exception e)
                        {
                            Log.Exception(e, $"Animator '{Name}': IK handler {components[c].GetType().Name}");
                        }
                    }
                }
            }
            finally
            {
                // Cleared even when the loop is left by an exception, or later setter calls would
                // be accepted outside a pass.
                _inIKPass = false;
            }

            if (called)
            {
                SolveIK();
            }
        }
    }

    private void ResetGoals()
    {
        for (var g = 0; g < 4; g++)
        {
            var end = Skeleton.GetBone(EndBone((AvatarIKGoal)g));
            // Seeding with the current pose means that a handler which sets only a weight asks the
            // limb to stay where it is.
            _goalPosition[g] = end?.Position ?? Vector3.Zero;
            _goalRotation[g] = end?.Rotation ?? Quaternion.Identity;
            _goalPositionWeight[g] = 0f;
            _goalRotationWeight[g] = 0f;
            // The hint's position may stay stale, since it is read only when this weight is above
            // zero.
            _hintWeight[g] = 0f;
        }

        var head = Skeleton.GetBone(HumanBone.Head);
        // The body, head, eyes and clamp values keep their last setting, which is harmless:
        // nothing is solved until SetLookAtWeight replaces all of them.
        _lookAtWeight = 0f;
        // A point one unit ahead of the head, so a weight without a target asks for no turn.
        _lookAtPosition = head == null ? Transform.Position : head.Position + LookDirection(head);
    }

    /// <summary>
    /// Look-at comes first because turning the spine moves the shoulders and would pull solved
    /// hands off their goals. Within a limb, position comes before rotation, because bending the
    /// upper bones also turns the end bone.
    /// </summary>
    private void SolveIK()
    {
        if (_lookAtWeight > 0f)
        {
            SolveLookAt();
        }

        for (var g = 0; g < 4; g++)
        {
            var goal = (AvatarIKGoal)g;
            if (_goalPositionWeight[g] > 0f)
            {
                SolveLimb(goal);
            }

            if (_goalRotationWeight[g] > 0f)
            {
                var end = Skeleton.GetBone(EndBone(goal));
                if (end != null)
                {
                    end.Rotation = Quaternion.Slerp(end.Rotation, _goalRotation[g], _goalRotationWeight[g]);
                }
            }
        }
    }

    // The look-at turns the spine, neck and head on top of this evaluation's pose. A bone that no clip animated this
    // time still holds last frame's turned pose, so it starts again from its rest pose: turns never pile up.
    private void RestUnanimatedLookBones()
    {
        RestIfUnanimated(HumanBone.Neck);
        RestIfUnanimated(HumanBone.Head);
        foreach (var bone in BodyChain)
        {
            RestIfUnanimated(bone);
        }
    }

    private void RestIfUnanimated(HumanBone humanBone)
    {
        var index = Skeleton.IndexOf(humanBone);
        if (index < 0)
        {
            return;
        }

        // A bone beyond the slot table counts as one without a slot.
        var slot = index < _boneSlot.Length ? _boneSlot[index] : -1;
        // Zero accumulated rotation weight means that no clip wrote this bone's rotation in the
        // final pose.
        if (slot < 0 || slot >= _finalPose.Count || _finalPose.RotationWeight[slot] <= 0f)
        {
            Skeleton.GetBone(index).LocalRotation = Skeleton.GetRestRotation(index);
        }
    }

    /// <summary>
    /// Maps the goal to its three bones and leaves the pose alone when one is missing.
    /// </summary>
    private void SolveLimb(AvatarIKGoal goal)
    {
        var g = (int)goal;
        var hand = goal is AvatarIKGoal.LeftHand or AvatarIKGoal.RightHand;
        var left = goal is AvatarIKGoal.LeftHand or AvatarIKGoal.LeftFoot;
        var upper = Skeleton.GetBone(hand ? (left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm) : (left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg));
        var mid = Skeleton.GetBone(hand ? (left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm) : (left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg));
        var end = Skeleton.GetBone(EndBone(goal));
        if (upper == null || mid == null || end == null)
        {
            Warn("ik-bones:" + goal, $"IK goal {goal} needs bones the skeleton lacks");
            return;
        }

        // Null, rather than a position with zero weight, stands for no hint.
        Vector3? hint = null;
        if (_hintWeight[g] > 0f)
        {
            hint = _hintPosition[g];
        }

        // A straight limb bends the natural way: knees forward, elbows back.
        var forward = Transform.Forward;
        var fallbackHint = mid.Position + (hand ? -forward : forward);
        // The cross product gives the axis to bend around when the limb is straight and defines no
        // plane itself. For a standing leg with forward +Z and the thigh along +Y, Z x Y gives -X.
        var fallbackAxis = Vector3.Cross(fallbackHint - mid.Position, upper.Position - mid.Position);
        if (!TwoBoneIK.Solve(upper, mid, end, _goalPosition[g], _goalPositionWeight[g], hint, _hintWeight[g], fallbackAxis))
        {
            Warn("ik-degenerate:" + goal, $"IK goal {goal} cannot be solved (at the limb's own root, or a bone without length); the pose holds");
        }
    }

    private void SolveLookAt()
    {
        var head = Skeleton.GetBone(HumanBone.Head);
        if (head == null)
        {
            Warn("ik-bones:lookat", "look-at needs a head bone");
            return;
        }

        // Must run before the head's direction is read, since resting the bones below the head
        // moves and turns it.
        RestUnanimatedLookBones();

        var headForward = LookDirection(head);
        var toTarget = _lookAtPosition - head.Position;
        // A target closer than 1e-5 to the head gives no usable direction.
        if (toTarget.LengthSquared() < 1e-10f)
        {
            Warn("ik-degenerate:lookat", "look-at target at the head's own position; the pose holds");
            return;
        }

        // The cone limit is applied first and the weight second: a target 80° aside within the
        // cone, at weight 0.5, gives a wanted direction 40° aside.
        var clamped = LookAtSolver.ClampDirection(headForward, toTarget, _lookAtClamp);
        var wanted = Vector3.Transform(headForward, Quaternion.Slerp(Quaternion.Identity, Quat.FromToRotation(headForward, clamped), _lookAtWeight));

        // The spine bones share the body's part of the turn, then neck and head take their part of what is left.
        var body = 0;
        // Counts only the spine bones present, so a skeleton with fewer still gives the full body
        // part.
        foreach (var bone in BodyChain)
        {
            if (Skeleton.GetBone(bone) != null)
            {
                body++;
            }
        }

        // The fraction of the whole turn that the bones so far have taken.
        var done = 0f;
        foreach (var boneId in BodyChain)
        {
            var bone = Skeleton.GetBone(boneId);
            if (bone == null || _lookAtBody <= 0f)
            {
                continue;
            }

            var share = _lookAtBody / body;
            // Each call turns by a fraction of what is left, so equal shares need growing
            // fractions. With body 0.6 and three bones the share is 0.2, and the fractions are
            // 0.2, 0.2 / 0.8 = 0.25 and 0.2 / 0.6 = 0.33. The test on done keeps the divisor above
            // zero. The head's direction is read afresh each time because the previous bone has
            // already turned it.
            LookAtSolver.TurnToward(bone, LookDirection(head), wanted, done >= 1f ? 1f : share / (1f - done));
            done += share;
        }

        var neck = Skeleton.GetBone(HumanBone.Neck);
        if (neck != null && _lookAtHead > 0f)
        {
            LookAtSolver.TurnToward(neck, LookDirection(head), wanted, 0.4f * _lookAtHead);
        }

        if (_lookAtHead > 0f)
        {
            // Chosen so that neck and head together cover exactly the head weight. At 0.5 the neck
            // takes 0.2 and leaves 0.8; the head then takes 1 - 0.5 / 0.8 = 0.375 of that, which
            // leaves 0.5. Without a neck the head takes the whole weight.
            var headFraction = neck == null ? _lookAtHead : 1f - (1f - _lookAtHead) / (1f - 0.4f * _lookAtHead);
            LookAtSolver.TurnToward(head, LookDirection(head), wanted, headFraction);
        }

        if (_lookAtEyes > 0f)
        {
            foreach (var eyeId in Eyes)
            {
                var eye = Skeleton.GetBone(eyeId);
                if (eye == null)
                {
                    continue;
                }

                var eyeForward = LookDirection(eye);
                // Each eye aims from its own position and is limited around its own forward, after
                // the head has turned.
                var eyeWanted = LookAtSolver.ClampDirection(eyeForward, _lookAtPosition - eye.Position, _lookAtClamp);
                // The overall weight is multiplied in here because the eyes' target direction,
                // unlike the head's, has not been scaled by it.
                LookAtSolver.TurnToward(eye, eyeForward, eyeWanted, _lookAtEyes * _lookAtWeight);
            }
        }
    }

    /// <summary>The character's forward as carried by a bone (taken in the pose the bone had when first asked).</summary>
    private Vector3 LookDirection(Transform bone)
    {
        if (!_lookForward.TryGetValue(bone, out var local))
        {
            // Undoing the bone's world rotation makes the result independent of how the rig
            // orients its bone axes. Turning it back by the bone's rotation in the same pose
            // yields the character's forward again.
            local = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(bone.Rotation) * Transform.Rotation);
            _lookForward[bone] = local;
        }

        return Vector3.Transform(local, bone.Rotation);
    }

    /// <summary>Takes the look directions of head and eyes from the current (rest) pose.</summary>
    private void CaptureLookDirections()
    {
        // Existing entries would otherwise be kept, as LookDirection stores a bone only when it is
        // absent.
        _lookForward.Clear();
        foreach (var id in LookBones)
        {
            var bone = Skeleton.GetBone(id);
            if (bone != null)
            {
                // Called for its side effect of storing the bone's direction; the result is not
                // needed.
                LookDirection(bone);
            }
        }
    }

    /// <summary>
    /// The last arm also takes any value outside the named goals.
    /// </summary>
    private static HumanBone EndBone(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => HumanBone.LeftFoot,
        AvatarIKGoal.RightFoot => HumanBone.RightFoot,
        AvatarIKGoal.LeftHand => HumanBone.LeftHand,
        _ => HumanBone.RightHand,
    };
}

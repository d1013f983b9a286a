/*
 * Makes an animated bone follow a physical one by taking the physical bone's pose relative to its
 * parent and rebuilding it under the animated parent. The animator's update mode decides when
 * UpdateTransform runs: in late update for Normal, or after each physics step, through a routine
 * begun in OnStart, for AnimatePhysics. UpdateForNewModel lines the physical parent up with the
 * animated one.
 */
using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Copies the pose of an extra physical bone onto an animated bone, relative to their parents.</summary>
public class CopyBonePhysics : Component, IActorCreatorUpdatable
{
    public Transform? _animBone;
    public Transform? _animBoneParent;
    public Transform? _physBone;
    public Transform? _physBoneParent;
    public Vector3 _rotationOffset;
    public Vector3 _scale = Vector3.One;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    public Transform? AnimBone => _animBone;

    public Vector3 RotationOffset { set => _rotationOffset = value; }

    public Vector3 Scale { set => _scale = value; }

    /// <summary>
    /// Read afresh on each use; with no animator it counts as Normal, so the late update does the
    /// copying.
    /// </summary>
    private AnimatorUpdateMode Mode => _animatorModule._animator?.UpdateMode ?? AnimatorUpdateMode.Normal;

    public void UpdateForNewModel()
    {
        if (_physBoneParent != null && _animBoneParent != null)
        {
            _physBoneParent.SetPositionAndRotation(_animBoneParent.Position, _animBoneParent.Rotation);
        }
    }

    public void UpdateTransform()
    {
        if (_animBone == null || _animBoneParent == null || _physBone == null || _physBoneParent == null)
        {
            return;
        }

        var p = _physBoneParent.InverseTransformPoint(_physBone.Position);
        _animBone.Position = _animBoneParent.TransformPoint(p);
        // Parent-relative turn, with the offset applied last, in the bone's own axes. About one
        // shared axis: physical parent 90°, physical bone 120°, animated parent 10° gives 10 - 90
        // + 120 = 40°, plus the offset.
        _animBone.Rotation = _animBoneParent.Rotation * Quaternion.Inverse(_physBoneParent.Rotation) * _physBone.Rotation * Quat.Euler(_rotationOffset);
        _animBone.LocalScale = _scale;
    }

    protected override void OnStart()
    {
        if (Mode == AnimatorUpdateMode.AnimatePhysics)
        {
            StartRoutine(AfterPhysicsSteps());
        }
    }

    protected override void OnLateUpdate()
    {
        if (Mode == AnimatorUpdateMode.Normal)
        {
            UpdateTransform();
        }
    }

    private IEnumerator AfterPhysicsSteps()
    {
        while (true)
        {
            yield return Wait.PhysicsStep;
            // Tested after the wait, so a mode change or disabling during it ends the routine
            // before another pose is written.
            if (!IsActiveAndEnabled || Mode != AnimatorUpdateMode.AnimatePhysics)
            {
                yield break;
            }

            UpdateTransform();
        }
    }
}

/*
 * Solves the limb toward the target's position first, then blends the tip's world rotation toward
 * the target's, each with its own share of the effective weight.
 */
using System.Numerics;

namespace Zoo.Engine.Animation.Rigging;

/// <summary>Pulls a limb's tip onto a target (position and rotation), bending toward an optional hint.</summary>
public sealed class TwoBoneIKConstraint : RigConstraint
{
    public Transform? Root { get; set; }

    public Transform? Mid { get; set; }

    public Transform? Tip { get; set; }

    public Transform? Target { get; set; }

    public Transform? Hint { get; set; }

    public float TargetPositionWeight { get; set; } = 1f;

    public float TargetRotationWeight { get; set; } = 1f;

    public float HintWeight { get; set; } = 1f;

    public override void Apply(float weight)
    {
        if (Root == null || Mid == null || Tip == null || Target == null)
        {
            return;
        }

        // The stored weights are unclamped, so they are limited here: 0.5 from the rig and a
        // position weight of 2 give 0.5.
        var positionWeight = weight * Mathx.Clamp01(TargetPositionWeight);
        if (positionWeight > 0f)
        {
            Vector3? hint = Hint == null ? null : Hint.Position;
            TwoBoneIK.Solve(Root, Mid, Tip, Target.Position, positionWeight, hint, Mathx.Clamp01(HintWeight));
        }

        var rotationWeight = weight * Mathx.Clamp01(TargetRotationWeight);
        if (rotationWeight > 0f)
        {
            // Runs after the solve because turning the bones above the tip also changes its world
            // rotation.
            Tip.Rotation = Quaternion.Slerp(Tip.Rotation, Target.Rotation, rotationWeight);
        }
    }
}

/*
 * Copies Target's position and rotation, and with InheritScale its scale, onto this object in the
 * update, physics and late passes. Each pass has its own switch, so with two on the copy runs in
 * both, and with none on the pose stays as it is.
 */
using Zoo.Engine;

namespace Veltrane;

/// <summary>Copies another object's pose in the update passes switched on.</summary>
public sealed class TransformRepeater : Component
{
    public Transform? Target;

    public bool UseLocalSpace;

    public bool UpdateEveryFrame;

    public bool UpdateEveryPhysicsStep;

    public bool UpdateAfterFrame;

    public bool InheritScale;

    protected override void OnUpdate()
    {
        if (UpdateEveryFrame)
        {
            Repeat();
        }
    }

    protected override void OnFixedUpdate()
    {
        if (UpdateEveryPhysicsStep)
        {
            Repeat();
        }
    }

    protected override void OnLateUpdate()
    {
        if (UpdateAfterFrame)
        {
            Repeat();
        }
    }

    private void Repeat()
    {
        if (Target == null)
        {
            return;
        }

        if (UseLocalSpace)
        {
            Transform.SetLocalPositionAndRotation(Target.LocalPosition, Target.LocalRotation);
        }
        else
        {
            Transform.SetPositionAndRotation(Target.Position, Target.Rotation);
        }

        if (InheritScale)
        {
            // Local scale is copied in world mode too, so differently scaled parents still give
            // different final sizes.
            Transform.LocalScale = Target.LocalScale;
        }
    }
}

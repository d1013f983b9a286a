using Zoo.Engine;

/// <summary>Drives toward the current world pose of another object; nothing while it has none.</summary>
public sealed class TargetMatching : RigidbodyMatchingBase
{
    public Transform? Target;

    public override void Step()
    {
        if (Target == null || Target.SceneObject.IsDestroyed)
        {
            return;
        }

        SetTargetPlacement(Target);
        base.Step();
    }
}

namespace Zoo.Engine.Animation;

/// <summary>What an animator still does while <see cref="Animator.IsVisible"/> is false.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Everything, as if visible.</summary>
    AlwaysAnimate,

    /// <summary>State machines, events and root motion run; bones are not written and IK passes are skipped.</summary>
    CullUpdateTransforms,

    /// <summary>Nothing runs: time stands still for the animator.</summary>
    CullCompletely,
}

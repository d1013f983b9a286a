namespace Zoo.Engine.Animation;

/// <summary>
/// A component on an animator's object that takes the root motion of each evaluation. The animator never moves its
/// object itself: it offers <see cref="Animator.DeltaPosition"/>, <see cref="Animator.DeltaRotation"/>,
/// <see cref="Animator.RootPosition"/> and <see cref="Animator.RootRotation"/> here, and the handler decides.
/// </summary>
public interface IAnimatorRootMotionHandler
{
    void OnAnimatorMove(Animator animator);
}

namespace Zoo.Engine.Animation;

/// <summary>
/// A component on an animator's object called in the IK pass of every layer that has one, after the animated pose is
/// written; it sets goals with <see cref="Animator.SetIKPosition"/>, <see cref="Animator.SetLookAtPosition"/> and
/// their weights, which the animator solves right after the call. Goals and weights start at zero in every pass.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}

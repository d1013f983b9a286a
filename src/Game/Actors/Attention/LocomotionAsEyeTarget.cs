/*
 * Adds an eye target to the locomotion animator's TargetTemp object at start, then at each update
 * keeps this component's list in the attention module at exactly that target while the character
 * moves, and empty otherwise.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Offers the character the point it walks to, while it walks.</summary>
public class LocomotionAsEyeTarget : Component
{
    private EyeTarget? _eyeTarget;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private LocomotionAnimatorModule _locomotionAnimator = null!;

    public EyeTarget? EyeTarget => _eyeTarget;

    protected override void OnStart()
    {
        _eyeTarget = _locomotionAnimator.TargetTemp.SceneObject.AddComponent<EyeTarget>();
        _eyeTarget.LeaveRegistry();
    }

    protected override void OnUpdate()
    {
        var list = _attentionModule.GetAdditionalTargets(this);
        var moving = _locomotionAnimator.IsMoving && _eyeTarget != null;
        // Rewrites the list only when it differs from the single wanted entry.
        if (moving && (list.Count != 1 || list[0] != _eyeTarget))
        {
            list.Clear();
            list.Add(_eyeTarget!);
        }
        else if (!moving && list.Count > 0)
        {
            list.Clear();
        }
    }
}

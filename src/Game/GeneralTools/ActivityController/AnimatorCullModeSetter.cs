using System.Collections;
using Zoo.Engine;

namespace GeneralTools;

/// <summary>One second of game time after its first frame, makes the animator on its object stop animating while unseen.</summary>
public sealed class AnimatorCullModeSetter : Component
{
    private IAnimatorCulling? _animator;

    protected override void OnCreate() => _animator = GetComponent<IAnimatorCulling>();

    protected override void OnStart() => StartRoutine(SetMode());

    private IEnumerator SetMode()
    {
        yield return Wait.Seconds(1f);
        _animator?.CullCompletelyWhenUnseen();
    }
}

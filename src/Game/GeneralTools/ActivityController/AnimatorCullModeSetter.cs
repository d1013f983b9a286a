using System.Collections;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace GeneralTools;

/// <summary>One second of game time after its first frame, makes the animator on its object stop animating completely while unseen.</summary>
public sealed class AnimatorCullModeSetter : Component
{
    private Animator? _animator;

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    protected override void OnStart() => StartRoutine(SetMode());

    private IEnumerator SetMode()
    {
        yield return Wait.Seconds(1f);
        if (_animator is { IsDestroyed: false })
        {
            _animator.CullingMode = AnimatorCullingMode.CullCompletely;
        }
    }
}

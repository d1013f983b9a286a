using Veltrane.Actors;

namespace Veltrane.Zoo.Actors;

/// <summary>A state's hold on its animator's animation events: taken and let go at most once each, however often asked.</summary>
public sealed class AnimationEventListener(Action<string> handler)
{
    private AnimatorModule? _animator;

    public void Listen(AnimatorModule animator)
    {
        if (_animator == null)
        {
            _animator = animator;
            animator.OnAnimationEventAction += handler;
        }
    }

    public void Stop()
    {
        if (_animator != null)
        {
            _animator.OnAnimationEventAction -= handler;
            _animator = null;
        }
    }
}

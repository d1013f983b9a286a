namespace Zoo.Engine.Animation;

/// <summary>
/// The engine service that evaluates every enabled animator of a host: those in <see cref="AnimatorUpdateMode.Normal"/>
/// and <see cref="AnimatorUpdateMode.UnscaledTime"/> in the frame's animation phase, those in
/// <see cref="AnimatorUpdateMode.AnimatePhysics"/> in each physics step, after the per-physics-step components and
/// before the simulation (hook order <see cref="PhysicsHookOrder"/> of the simulate phase, ahead of the physics
/// world's 0). So in the physics mode the body moved by a root-motion handler is simulated in the same step, and the
/// routines waiting for the physics step and the after-step hooks see that step's pose. Animators join the service
/// when enabled, in that order.
/// </summary>
public sealed class AnimationSystem
{
    public const int FrameHookOrder = 0;
    public const int PhysicsHookOrder = -100;

    private readonly GameHost _host;
    private readonly List<Animator?> _animators = new();
    private bool _evaluating;
    private bool _holes;

    private AnimationSystem(GameHost host)
    {
        _host = host;
        host.AddHook(FramePhase.Animate, FrameHookOrder, EvaluateFrame, "Animators");
        host.AddHook(FramePhase.PhysicsSimulate, PhysicsHookOrder, EvaluatePhysics, "Animators (physics)");
    }

    public int Count
    {
        get
        {
            var count = 0;
            foreach (var animator in _animators)
            {
                if (animator != null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The host's animation service, created on first use.</summary>
    public static AnimationSystem Of(GameHost host) => host.GetOrAddService(h => new AnimationSystem(h));

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    internal void Remove(Animator animator)
    {
        var index = _animators.IndexOf(animator);
        if (index < 0)
        {
            return;
        }

        if (_evaluating)
        {
            _animators[index] = null;
            _holes = true;
        }
        else
        {
            _animators.RemoveAt(index);
        }
    }

    private void EvaluateFrame()
    {
        var time = _host.Time;
        Run(physics: false, time.DeltaTime, time.UnscaledDeltaTime);
    }

    private void EvaluatePhysics() => Run(physics: true, _host.Time.FixedDeltaTime, 0f);

    private void Run(bool physics, float scaled, float unscaled)
    {
        _evaluating = true;
        try
        {
            for (var i = 0; i < _animators.Count; i++)
            {
                var animator = _animators[i];
                if (animator == null || (animator.UpdateMode == AnimatorUpdateMode.AnimatePhysics) != physics)
                {
                    continue;
                }

                try
                {
                    animator.Evaluate(animator.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Animator '{animator.Name}' failed to evaluate");
                }
            }
        }
        finally
        {
            _evaluating = false;
            if (_holes)
            {
                _animators.RemoveAll(a => a == null);
                _holes = false;
            }
        }
    }
}

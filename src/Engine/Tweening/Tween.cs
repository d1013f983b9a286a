namespace Zoo.Engine.Tweening;

/// <summary>
/// Something that plays over time: a value tween, a shake, a delayed call or a sequence. Tweens start on their
/// own when created and are advanced by the host's <see cref="TweenRunner"/> (or by the sequence holding them);
/// a finished tween is killed. Fluent settings are in <see cref="TweenExtensions"/>.
/// A routine can <c>yield return</c> a tween to wait until it is no longer active.
/// </summary>
public abstract class Tween : IWaitCondition
{
    // Positions are kept in double so long or many-looped tweens land on their ends without drift.
    private const double EndTolerance = 1e-6;

    private double _position;
    private int _completedLoops;
    private bool _paused;
    private int _loops = 1;
    private float _delay;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    protected Tween(TweenRunner runner, float duration)
    {
        Runner = runner;
        Duration = SanitiseTime(duration);
        Ease = runner.DefaultEase;
        runner.Add(this);
    }

    /// <summary>The runner of the host this tween belongs to.</summary>
    public TweenRunner Runner { get; }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the first loop starts.</summary>
    public float Delay
    {
        get => _delay;
        internal set => _delay = SanitiseTime(value);
    }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops
    {
        get => _loops;
        internal set => _loops = value < 0 ? -1 : Math.Max(1, value);
    }

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>A custom ease replacing <see cref="Ease"/> when set.</summary>
    public Func<float, float>? CustomEase { get; internal set; }

    internal float EaseOvershoot { get; set; } = Easing.DefaultOvershoot;

    internal float EasePeriod { get; set; }

    /// <summary>True when the tween advances by real time, ignoring the time scale.</summary>
    public bool UsesUnscaledTime { get; internal set; }

    /// <summary>The object this tween works on; the tween is killed (without callbacks) when it is destroyed.</summary>
    public SceneObject? Target { get; internal set; }

    /// <summary>A component that owns this tween; the tween is killed (without callbacks) when it is destroyed.</summary>
    public Component? Owner { get; internal set; }

    /// <summary>True when the end value is an offset from the start value.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>False once killed (which includes completing).</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying => IsActive && !_paused;

    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => _completedLoops;

    /// <summary>Seconds played after the delay, across all loops.</summary>
    public float Elapsed => (float)Math.Max(0.0, _position - _delay);

    /// <summary>Seconds of all loops (infinity for endless loops), without the delay.</summary>
    public float TotalDuration => _loops < 0 ? float.PositiveInfinity : Duration * _loops;

    /// <summary>The sequence driving this tween, if any.</summary>
    public Sequence? Parent { get; internal set; }

    bool IWaitCondition.KeepWaiting => IsActive;

    /// <summary>Loops played inside a sequence, where endless loops play once.</summary>
    internal int EffectiveLoops => _loops < 0 && (Parent != null || Duration <= 0f) ? 1 : _loops;

    /// <summary>Seconds this tween takes inside a sequence: its delay and all its loops.</summary>
    internal double Span => _delay + ((double)Duration * EffectiveLoops);

    internal bool IsLinkDead => (Target != null && Target.IsDestroyed) || (Owner != null && Owner.IsDestroyed);

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>Jumps to the end (firing the remaining update, step and completion callbacks) and kills the tween.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end value and fires OnComplete;
    /// an endless loop completes at the end of its current loop. OnKill fires either way.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            if (_loops < 0)
            {
                var q = Math.Max(0.0, _position - _delay);
                _loops = Duration > 0f ? Math.Max(1, (int)Math.Floor(q / Duration) + 1) : 1;
            }

            MoveTo(_delay + ((double)Duration * EffectiveLoops), true);
        }

        if (IsActive)
        {
            IsActive = false;
            OnKilled(silent: false);
            Invoke(KillCallback);
        }
    }

    /// <summary>Kills without any callback: the tween's object is gone.</summary>
    internal void KillSilently()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        OnKilled(silent: true);
    }

    /// <summary>Advances a free-standing tween by <paramref name="delta"/> seconds.</summary>
    internal void Advance(float delta)
    {
        if (IsActive && !_paused)
        {
            MoveTo(_position + delta, false);
        }
    }

    /// <summary>
    /// Puts the tween at <paramref name="position"/> seconds of its timeline (the delay included), applying the
    /// value and firing the callbacks crossed on the way forwards. Moving backwards (a yoyo sequence) fires none.
    /// A sequence passes <paramref name="update"/> false for the intermediate stops of one frame, so OnUpdate fires once a frame.
    /// </summary>
    internal void MoveTo(double position, bool completing, bool update = true)
    {
        if (!IsActive)
        {
            return;
        }

        if (position - _delay < 0 && !IsStarted)
        {
            _position = Math.Max(0.0, position);
            return;
        }

        if (!IsStarted)
        {
            IsStarted = true;
            Startup();
            if (!IsActive)
            {
                return;
            }

            Invoke(StartCallback);
            if (!IsActive)
            {
                return;
            }
        }

        var loops = EffectiveLoops;
        var span = loops < 0 ? double.PositiveInfinity : (double)Duration * loops;
        position = Math.Clamp(position, 0.0, _delay + span);
        _position = position;
        var q = Math.Max(0.0, position - _delay);
        var atEnd = loops > 0 && (completing || q >= span - EndTolerance);
        int loop;
        double phase;
        if (atEnd)
        {
            loop = loops - 1;
            phase = 1;
        }
        else
        {
            var whole = Math.Floor(q / Duration);
            loop = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
            phase = Math.Clamp((q - (loop * (double)Duration)) / Duration, 0, 1);
        }

        var completedNow = atEnd ? loops : loop;
        if (completedNow < _completedLoops)
        {
            // Played backwards by a sequence.
            _completedLoops = completedNow;
            IsComplete = false;
        }

        while (_completedLoops < completedNow && !(atEnd && _completedLoops == loops - 1))
        {
            Apply(_completedLoops, 1);
            if (!IsActive)
            {
                return;
            }

            _completedLoops++;
            Invoke(StepCompleteCallback);
            if (!IsActive)
            {
                return;
            }
        }

        Apply(loop, phase);
        if (!IsActive)
        {
            return;
        }

        if (update || atEnd)
        {
            Invoke(UpdateCallback);
        }

        if (!IsActive || !atEnd || IsComplete)
        {
            return;
        }

        _completedLoops = loops;
        IsComplete = true;
        Invoke(StepCompleteCallback);
        if (!IsActive)
        {
            return;
        }

        OnCompleted();
        if (!IsActive)
        {
            return;
        }

        Invoke(CompleteCallback);
        if (IsActive && Parent == null)
        {
            IsActive = false;
            OnKilled(silent: false);
            Invoke(KillCallback);
        }
    }

    /// <summary>Back to the start of the timeline without callbacks, showing the start value once started.</summary>
    internal virtual void Rewind()
    {
        ResetTimeline();
        if (IsStarted && IsActive)
        {
            Apply(0, 0);
        }
    }

    private protected void ResetTimeline()
    {
        _position = 0;
        _completedLoops = 0;
        IsComplete = false;
    }

    /// <summary>Called once when the delay is over, before OnStart: capture start values here.</summary>
    private protected virtual void Startup()
    {
    }

    /// <summary>Shows loop <paramref name="loop"/> at raw progress <paramref name="phase"/> (0..1).</summary>
    private protected virtual void Apply(int loop, double phase)
    {
        var t = (float)phase;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            t = 1f - t;
        }

        ApplyEased(loop, Evaluate(t));
    }

    /// <summary>Shows loop <paramref name="loop"/> at eased progress <paramref name="eased"/> (may leave 0..1 for overshooting eases).</summary>
    private protected abstract void ApplyEased(int loop, float eased);

    private protected virtual void OnCompleted()
    {
    }

    private protected virtual void OnKilled(bool silent)
    {
    }

    private protected float Evaluate(float t)
    {
        if (CustomEase == null)
        {
            return Easing.Evaluate(Ease, t, EaseOvershoot, EasePeriod);
        }

        // A custom ease (an authored curve) may end anywhere, e.g. back at 0 for a punch.
        var v = CustomEase(Math.Clamp(t, 0f, 1f));
        return float.IsFinite(v) ? v : t;
    }

    private protected void Invoke(Action? callback)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Tween callback {callback.Method.Name} failed");
        }
    }

    private static float SanitiseTime(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
}

namespace Zoo.Engine.Tweening;

/// <summary>
/// Advances the tweens of one <see cref="GameHost"/> in <see cref="FramePhase.Tweens"/>: by the scaled frame delta,
/// or the unscaled one for tweens set to unscaled time. A tween whose target object or owner component is destroyed
/// is killed without callbacks. Tweens created during the pass start advancing next frame; killing during it is safe.
/// </summary>
public sealed class TweenRunner
{
    /// <summary>Order of the runner's hook within <see cref="FramePhase.Tweens"/>.</summary>
    public const int HookOrder = 0;

    private readonly List<Tween> _tweens = new(64);

    private TweenRunner(GameHost host)
    {
        Host = host;
        Random = host.Random;
        host.AddHook(FramePhase.Tweens, HookOrder, Update, "TweenRunner.Update");
    }

    public GameHost Host { get; }

    /// <summary>Ease given to new tweens (sequences, delayed calls and shakes start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Source of the random offsets of shakes: the host's own (<see cref="GameRandom.Of"/>) unless replaced.</summary>
    public Random Random { get; set; }

    /// <summary>Free-standing tweens alive (tweens inside sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (IsFreeStanding(_tweens[i]))
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The host's runner, created and registered as a host service on first use.</summary>
    public static TweenRunner For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var runner = host.GetService<TweenRunner>();
        if (runner == null)
        {
            runner = new TweenRunner(host);
            host.SetService(runner);
        }

        return runner;
    }

    /// <summary>Kills every free-standing tween (and so the tweens in its sequences); returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var n = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsFreeStanding(t))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Kills the free-standing tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public int KillTweensOf(SceneObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsFreeStanding(t) && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    private static bool IsFreeStanding(Tween t) => t.IsActive && t.Parent == null;

    private void Update()
    {
        var time = Host.Time;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;

        // Tweens added by callbacks land beyond this count and first advance next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!IsFreeStanding(t))
            {
                continue;
            }

            if (t.IsLinkDead)
            {
                t.KillSilently();
                continue;
            }

            try
            {
                t.Advance(t.UsesUnscaledTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Tween update failed; tween killed");
                t.KillSilently();
            }
        }

        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsFreeStanding(t))
            {
                _tweens[kept++] = t;
            }
        }

        if (kept < _tweens.Count)
        {
            _tweens.RemoveRange(kept, _tweens.Count - kept);
        }
    }
}

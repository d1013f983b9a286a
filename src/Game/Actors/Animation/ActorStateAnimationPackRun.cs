/*
 * Drives a pack as a hand-written state machine that is advanced once per frame. Start stores the
 * arguments and rewinds it, and must run before the first MoveNext. MoveNext then loops over the
 * steps: "continue" goes on to the next step within the same frame, while returning true ends the
 * frame with the current step remembered in _step. All waits share _timer and _duration, so only
 * one can be running at a time. The pack's own interrupt flag is the channel for stopping early:
 * it is read between turns and during entries and pauses, and cleared before the turns and before
 * the exit.
 */
using System.Collections;
using System.Numerics;
using VLQ;
using Veltrane.Audio;
using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>
/// One play of a pack, step by step: the enter state, turns of the chosen entry each followed by an idle pause, then
/// the exit state; an interruption ends the turns and goes to the exit. A pack plays again and again while its
/// character idles, so it keeps one run and restarts it for each play: a single entry the pack plays itself allocates
/// nothing, any other entry runs as its own nested routine. A run still going (nested in a routine that was stopped)
/// is simply started over.
/// </summary>
internal sealed class ActorStateAnimationPackRun(ActorStateAnimationPack pack) : IEnumerator
{
    private const float Fade = 0.2f;

    private enum Step
    {
        Enter,
        EnterWait,
        Turn,
        EntryWait,
        Pause,
        PauseWait,
        Exit,
        ExitWait,
        Done,
    }

    /// <summary>
    /// Reused one-element argument for IsState, so that asking about the idle state allocates no
    /// array per play.
    /// </summary>
    private readonly int[] _one = new int[1];
    private AnimatorModule _animator = null!;
    private AudioManager? _audio;
    private Vector2 _idleRange;
    private Vector2 _actions;
    private float _crossfade;
    private Action<int>? _onBegin;
    private Action<int>? _onEnd;
    private int _turns;
    /// <summary>
    /// Stays fractional, and a turn starts while _turns is below it: 2.5 gives three turns (0, 1
    /// and 2 pass, 3 does not), and zero or less gives none.
    /// </summary>
    private float _maxActions;
    private float _timer;
    private float _duration;
    private ActorStateAnimation? _single;
    /// <summary>
    /// Non-null only for the frame that hands out a nested routine; the caller has to run that
    /// routine to its end before calling MoveNext again.
    /// </summary>
    private object? _current;
    private Step _step;

    public object? Current => _current;

    public void Start(
        AnimatorModule animator,
        AudioManager? audio,
        Vector2 idleRange,
        Vector2 actions,
        float crossfade,
        Action<int>? onBegin,
        Action<int>? onEnd)
    {
        _animator = animator;
        _audio = audio;
        _idleRange = idleRange;
        _actions = actions;
        _crossfade = crossfade;
        _onBegin = onBegin;
        _onEnd = onEnd;
        _turns = 0;
        _maxActions = Utilities.RandomBetween(actions);
        _single = null;
        _current = null;
        _step = Step.Enter;
        if (pack.SetsMirror)
        {
            _animator.SetValue(ActorAnimatorFields.Parameters.MIRROR, pack.Mirrored);
        }
    }

    public bool MoveNext()
    {
        _current = null;
        // Read once, so each call adds at most one frame's time to a given wait, however many
        // steps it passes through.
        var dt = _animator.Time.DeltaTime;
        while (true)
        {
            switch (_step)
            {
                case Step.Enter:
                    _one[0] = pack.IdleState;
                    // The enter state is skipped when the character is already in the pack's idle
                    // state, so a pack replayed while idling doesn't enter again. Without an idle
                    // state to check, it plays each time.
                    if (ActorStateAnimationBase.UseState(pack.EnterState)
                        && (!ActorStateAnimationBase.UseState(pack.IdleState) || !_animator.IsState(_one)))
                    {
                        Begin(pack.EnterState, _animator.GetStateDuration(pack.EnterState, Fade));
                        _step = Step.EnterWait;
                        return true;
                    }

                    // SetRandomState leaves the flag raised to wind down an older routine;
                    // uncleared, it would send the first turn straight to the exit.
                    pack.ForceInterrupt(false);
                    _step = Step.Turn;
                    continue;
                case Step.EnterWait:
                    if (Waiting(dt, false))
                    {
                        return true;
                    }

                    _onEnd?.Invoke(pack.EnterState);
                    pack.ForceInterrupt(false);
                    _step = Step.Turn;
                    continue;
                case Step.Turn:
                    if (_turns >= _maxActions || pack.IsInterrupted)
                    {
                        pack.ForceInterrupt(false);
                        _step = Step.Exit;
                        continue;
                    }

                    // Counted before the entry is looked at, so a turn with no playable entry
                    // still uses up its place and the loop ends even if pauses last zero seconds.
                    _turns++;
                    // Set ahead of the entry, so every path that doesn't wait on a single entry
                    // goes on to the pause.
                    _step = Step.Pause;
                    var index = pack.RandomState;
                    if (!pack.HasStates || index < 0 || index >= pack._states.Length)
                    {
                        continue;
                    }

                    var entry = pack._states[index];
                    if (pack.PlaysItself(entry) is not { } single)
                    {
                        // The pause follows at once when the nested routine ends.
                        _current = entry.StepByStep(_animator, _audio, _idleRange, pack.NestedActions(_actions), _crossfade, _onBegin, _onEnd);
                        return true;
                    }

                    if (PlaySingle(single))
                    {
                        _step = Step.EntryWait;
                        return true;
                    }

                    continue;
                case Step.EntryWait:
                    var playing = _single!;
                    // Either flag ends the entry early: its own, or the pack's, which also ends
                    // the turns once the pause step is passed.
                    if (_timer < _duration && !playing.IsInterrupted && !pack.IsInterrupted)
                    {
                        _timer += dt;
                        return true;
                    }

                    if (ActorStateAnimationBase.UseState(pack.SingleReturnState))
                    {
                        _animator.CrossFadeInFixedTime(pack.SingleReturnState, _crossfade);
                    }

                    _onEnd?.Invoke(playing.State);
                    _step = Step.Pause;
                    continue;
                case Step.Pause:
                    if (ActorStateAnimationBase.UseState(pack.IdleState))
                    {
                        _animator.CrossFadeInFixedTime(pack.IdleState, Fade);
                    }

                    // Called even when the pack has no idle state, so the callbacks can receive 0
                    // here and at the end of the pause.
                    _onBegin?.Invoke(pack.IdleState);
                    _timer = 0f;
                    _duration = Utilities.RandomBetween(_idleRange);
                    _step = Step.PauseWait;
                    continue;
                case Step.PauseWait:
                    // Unlike the enter and exit waits, the pause gives way to an interruption; the
                    // flag stays up so that the Turn step sees it and leaves for the exit.
                    if (Waiting(dt, true))
                    {
                        return true;
                    }

                    _onEnd?.Invoke(pack.IdleState);
                    _step = Step.Turn;
                    continue;
                case Step.Exit:
                    if (!ActorStateAnimationBase.UseState(pack.ExitState))
                    {
                        _step = Step.Done;
                        return false;
                    }

                    Begin(pack.ExitState, _animator.GetStateDuration(pack.ExitState, Fade));
                    _step = Step.ExitWait;
                    return true;
                case Step.ExitWait:
                    if (Waiting(dt, false))
                    {
                        return true;
                    }

                    _onEnd?.Invoke(pack.ExitState);
                    _step = Step.Done;
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>
    /// Rewinds the step only; the turn count, the drawn limit and the arguments are set by Start.
    /// </summary>
    public void Reset() => _step = Step.Enter;

    // Plays a single entry as its own routine would, without a routine of its own; false when it has no state.
    private bool PlaySingle(ActorStateAnimation single)
    {
        var state = single.State;
        if (!ActorStateAnimationBase.UseState(state))
        {
            return false;
        }

        _single = single;
        var layer = _animator.GetLayerByState(state);
        if (pack.SetsMirror)
        {
            _animator.SetValue(ActorAnimatorFields.Parameters.MIRROR, single.Mirrored);
        }

        _onBegin?.Invoke(state);
        _animator.CrossFadeInFixedTime(state, _crossfade, false, layer);
        if (single._sound != null)
        {
            _audio?.PlaySound(single._sound, _animator.Root);
        }

        _timer = 0f;
        // The wait stops one cross-fade early so the blend out overlaps the end of the state: 1.0
        // s with a 0.2 s fade waits 0.8 s. A state no longer than the fade is over at the next
        // call.
        _duration = _animator.GetStateDuration(state, Fade, layer) - _crossfade;
        return true;
    }

    private void Begin(int state, float duration)
    {
        _onBegin?.Invoke(state);
        _animator.CrossFadeInFixedTime(state, Fade);
        _timer = 0f;
        _duration = duration;
    }

    // Counts the frame time towards the wait; true while some of it is left.
    private bool Waiting(float dt, bool interruptible)
    {
        // Tests before adding, so the call that crosses the limit still waits: for 0.5 s at 0.2 s
        // a frame, three calls return true (0.2, 0.4, 0.6) and the fourth false.
        if (_timer < _duration && !(interruptible && pack.IsInterrupted))
        {
            _timer += dt;
            return true;
        }

        return false;
    }
}

/*
 * Plays a monkey's animation pack as a hand-written enumerator. StepByStep hands out one Run per
 * pack, and Begin resets it before each use, so a pack can serve one routine at a time.
 * Run.MoveNext walks numbered steps: enter (0, 10), reset the interrupt (1), start a turn (2),
 * play its animation (20), pause in idle (3, 30), exit (5, 50) and finished (99). The states, the
 * chosen entry and the interrupt flag are read from the pack as the run goes; a single animation
 * is plain data that Run plays itself.
 */
using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Audio;
using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>One monkey animation: its animator state, the held kinds it suits and its voice line.</summary>
public sealed class LittleMonkeyStateAnimation : ActorStateAnimation
{
    public int _state;
    public BitFlags _pickupTypes;
    public string _voicelineID = "";

    public override BitFlags PickupTypes => _pickupTypes;

    public override int State => _state;

    public override string voicelineID => _voicelineID;
}

/// <summary>
/// A monkey's pack: an optional enter state, turns of one chosen animation with an idle pause after each, an
/// optional exit state. A pack plays over and over while its monkey idles, so its run is one reusable routine that
/// allocates nothing; an entry of another kind runs as its own nested routine.
/// </summary>
public sealed class LittleMonkeyStateAnimationPack : ActorStateAnimationPack
{
    public int _enterState;
    public int _idleState;
    public int _exitState;
    public BitFlags _pickupTypes;
    public string _voicelineID = "";

    private Run? _run;

    public override BitFlags PickupTypes => _pickupTypes;

    public override int EnterState => _enterState;

    public override int IdleState => _idleState;

    public override int ExitState => _exitState;

    public override string voicelineID => _voicelineID;

    public override IEnumerator StepByStep(
        AnimatorModule animatorModule,
        AudioManager? audioManager,
        Vector2 idleDurationRange,
        Vector2 actionsPerPack,
        float crossfade,
        Action<int>? onStateBegin,
        Action<int>? onStateEnd)
    {
        // A run still going (nested in a routine that was stopped) is simply started over.
        _run ??= new Run(this);
        // Begin sets every field the steps depend on, which lets the same object be handed out
        // again. A caller must not keep an earlier result, because it is this same run. The two
        // state callbacks are not passed on.
        _run.Begin(animatorModule, audioManager, idleDurationRange, actionsPerPack, crossfade);
        return _run;
    }

    /// <summary>The pack's steps, one frame at a time.</summary>
    private sealed class Run : IEnumerator
    {
        /// <summary>
        /// Blend time for the enter, idle and exit states; the caller's crossfade applies to the
        /// turn's own animation.
        /// </summary>
        private const float Fade = 0.2f;

        private readonly LittleMonkeyStateAnimationPack _pack;
        private readonly int[] _one = new int[1];
        private AnimatorModule _animator = null!;
        private AudioManager? _audio;
        private Vector2 _idleRange;
        private float _crossfade;
        private int _step;
        private float _wait;
        /// <summary>
        /// Kept as a fraction and compared with whole turns, so it rounds up: a draw of 2.4 lets a
        /// turn start after 0, 1 and 2 turns, three in all.
        /// </summary>
        private float _maxActions;
        private int _turns;
        private object? _current;

        public Run(LittleMonkeyStateAnimationPack pack) => _pack = pack;

        public object? Current => _current;

        public void Begin(AnimatorModule animator, AudioManager? audio, Vector2 idleRange, Vector2 actions, float crossfade)
        {
            _animator = animator;
            _audio = audio;
            _idleRange = idleRange;
            _crossfade = crossfade;
            _maxActions = GameRandom.Range(actions.X, actions.Y);
            _turns = 0;
            _step = 0;
            _wait = 0f;
            _current = null;
        }

        public bool MoveNext()
        {
            // Drops a nested routine handed out by the previous call, so that a plain wait yields
            // null.
            _current = null;
            var pack = _pack;
            // Steps that need no time run on within the same call; the loop is left only when a
            // wait is running, a nested routine is handed out or the run is over.
            while (true)
            {
                switch (_step)
                {
                    case 0:
                        _step = 1;
                        _one[0] = pack._idleState;
                        // With an idle state in use, the enter animation is skipped if the
                        // animator is already in that state, so a replayed pack does not enter
                        // again from its own pause.
                        if (UseState(pack._enterState) && (!UseState(pack._idleState) || !_animator.IsState(_one)))
                        {
                            _animator.CrossFadeInFixedTime(pack._enterState, Fade);
                            _wait = _animator.GetStateDuration(pack._enterState, Fade);
                            _step = 10;
                        }

                        break;
                    case 10:
                        if (Waiting(interruptible: false))
                        {
                            return true;
                        }

                        _step = 1;
                        break;
                    case 1:
                        // Done after the enter wait, so only an interrupt raised later can end the
                        // turns.
                        pack.ForceInterrupt(false);
                        _step = 2;
                        break;
                    case 2:
                        if (_turns >= _maxActions || pack._isInterrupted)
                        {
                            _step = 5;
                            break;
                        }

                        _turns++;
                        _step = 3;
                        // The entry was chosen before the run and is not drawn again here, so
                        // turns repeat it. Without a valid index the turn still counts and
                        // consists of the pause alone.
                        if (pack.HasStates && pack._randomState >= 0 && pack._randomState < pack._states.Length)
                        {
                            var entry = pack._states[pack._randomState];
                            if (entry is LittleMonkeyStateAnimation single)
                            {
                                if (UseState(single.State))
                                {
                                    _animator.CrossFadeInFixedTime(single.State, _crossfade);
                                    if (single._sound != null)
                                    {
                                        _audio?.PlaySound(single._sound, _animator.Root);
                                    }

                                    // The idle blend starts one crossfade before the duration is
                                    // up: 3 s with a 0.2 s crossfade waits 2.8 s. A result of zero
                                    // or less goes straight to the pause.
                                    _wait = _animator.GetStateDuration(single.State, Fade) - _crossfade;
                                    _step = 20;
                                }
                            }
                            else
                            {
                                // The step is already 3, so once the host has finished this
                                // routine the next call goes on with the pause.
                                _current = entry.StepByStep(_animator, _audio, _idleRange, Vector2.One, _crossfade, null, null);
                                return true;
                            }
                        }

                        break;
                    case 20:
                        if (Waiting(interruptible: true))
                        {
                            return true;
                        }

                        _step = 3;
                        break;
                    case 3:
                        if (UseState(pack._idleState))
                        {
                            _animator.CrossFadeInFixedTime(pack._idleState, Fade);
                        }

                        _wait = GameRandom.Range(_idleRange.X, _idleRange.Y);
                        _step = 30;
                        break;
                    case 30:
                        if (Waiting(interruptible: true))
                        {
                            return true;
                        }

                        _step = 2;
                        break;
                    case 5:
                        // The interrupt is used up here, and the exit wait ignores a new one, so
                        // the exit animation gets its full time.
                        pack.ForceInterrupt(false);
                        if (!UseState(pack._exitState))
                        {
                            _step = 99;
                            return false;
                        }

                        _animator.CrossFadeInFixedTime(pack._exitState, Fade);
                        _wait = _animator.GetStateDuration(pack._exitState, Fade);
                        _step = 50;
                        break;
                    case 50:
                        if (Waiting(interruptible: false))
                        {
                            return true;
                        }

                        _step = 99;
                        return false;
                    default:
                        return false;
                }
            }
        }

        public void Reset() => _step = 0;

        // Counts the frame time off the wait; true while some of it is left.
        private bool Waiting(bool interruptible)
        {
            // An interrupt cuts the animation and the pause alike: from step 20 the same call
            // starts the idle blend, passes step 30 and leaves for step 5 through the check in
            // step 2.
            if (interruptible && _pack._isInterrupted)
            {
                return false;
            }

            // Tested before the subtraction, so a wait of 0.05 s at 0.02 s a frame holds for three
            // calls, and one of zero or less holds for none.
            if (_wait <= 0f)
            {
                return false;
            }

            _wait -= _animator.Time.DeltaTime;
            return true;
        }
    }
}

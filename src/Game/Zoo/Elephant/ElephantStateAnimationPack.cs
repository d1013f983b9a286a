using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.Audio;
using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The elephant's pack of animations: optional enter, idle and exit states around its entries. A pack plays again
/// and again while the elephant idles, so one run object is kept and restarted for each play instead of a new routine.
/// </summary>
public sealed class ElephantStateAnimationPack : ActorStateAnimationPack
{
    public int _enterState;
    public int _idleState;
    public int _exitState;
    public BitFlags _pickupTypes;
    public string _voicelineID = "";

    private Run? _run;

    public override int EnterState => _enterState;

    public override int IdleState => _idleState;

    public override int ExitState => _exitState;

    public override BitFlags PickupTypes => _pickupTypes;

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
        _run ??= new Run(this);
        _run.Start(animatorModule, audioManager, idleDurationRange, actionsPerPack, crossfade, onStateBegin, onStateEnd);
        return _run;
    }

    /// <summary>
    /// One play of the pack, step by step as the base pack plays it: the enter state, turns of the chosen entry
    /// each followed by an idle pause, then the exit state; an interruption ends the turns and goes to the exit.
    /// </summary>
    private sealed class Run(ElephantStateAnimationPack pack) : IEnumerator
    {
        private enum Step
        {
            Enter,
            EnterWait,
            Turn,
            Entry,
            EntryWait,
            Pause,
            PauseWait,
            Exit,
            ExitWait,
            Done,
        }

        private AnimatorModule _animator = null!;
        private AudioManager? _audio;
        private Vector2 _idleRange;
        private float _crossfade;
        private Action<int>? _onBegin;
        private Action<int>? _onEnd;
        private int _turns;
        private float _maxActions;
        private float _timer;
        private float _duration;
        private int _entryState;
        private IEnumerator? _nested;
        private Step _step;

        public object? Current => null;

        public void Start(AnimatorModule animator, AudioManager? audio, Vector2 idleRange, Vector2 actions, float crossfade, Action<int>? onBegin, Action<int>? onEnd)
        {
            _animator = animator;
            _audio = audio;
            _idleRange = idleRange;
            _crossfade = crossfade;
            _onBegin = onBegin;
            _onEnd = onEnd;
            _turns = 0;
            _maxActions = GameRandom.Range(actions.X, actions.Y);
            _nested = null;
            _step = Step.Enter;
            _animator.SetValue(ActorAnimatorFields.Parameters.MIRROR, pack._mirror);
        }

        public bool MoveNext()
        {
            var dt = _animator.Time.DeltaTime;
            while (true)
            {
                switch (_step)
                {
                    case Step.Enter:
                        if (UseState(pack.EnterState) && (!UseState(pack.IdleState) || !_animator.IsState(pack.IdleState)))
                        {
                            Begin(pack.EnterState, 0.2f, _animator.GetStateDuration(pack.EnterState, 0.2f));
                            _step = Step.EnterWait;
                            return true;
                        }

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
                        if (_turns >= _maxActions || pack._isInterrupted)
                        {
                            pack.ForceInterrupt(false);
                            _step = Step.Exit;
                            continue;
                        }

                        _turns++;
                        _step = Step.Entry;
                        continue;
                    case Step.Entry:
                        _step = Step.Pause;
                        if (!pack.HasStates || pack._randomState == -1)
                        {
                            continue;
                        }

                        if (pack._states[pack._randomState] is ElephantStateAnimation single)
                        {
                            // A single animation plays here, as its own routine would, without a routine of its own.
                            _entryState = single.State;
                            if (!UseState(_entryState))
                            {
                                continue;
                            }

                            var layer = _animator.GetLayerByState(_entryState);
                            _animator.SetValue(ActorAnimatorFields.Parameters.MIRROR, single.Mirrored);
                            _onBegin?.Invoke(_entryState);
                            _animator.CrossFadeInFixedTime(_entryState, _crossfade, false, layer);
                            if (single._sound != null)
                            {
                                _audio?.PlaySound(single._sound, _animator.Root);
                            }

                            _timer = 0f;
                            _duration = _animator.GetStateDuration(_entryState, 0.2f, layer) - _crossfade;
                            _step = Step.EntryWait;
                            return true;
                        }

                        _nested = pack._states[pack._randomState].StepByStep(_animator, _audio, _idleRange, default, _crossfade, _onBegin, _onEnd);
                        if (_nested.MoveNext())
                        {
                            _step = Step.EntryWait;
                            return true;
                        }

                        _nested = null;
                        continue;
                    case Step.EntryWait:
                        if (_nested != null)
                        {
                            if (_nested.MoveNext())
                            {
                                return true;
                            }

                            _nested = null;
                        }
                        else
                        {
                            if (_timer < _duration && !pack._states[pack._randomState].IsInterrupted)
                            {
                                _timer += dt;
                                return true;
                            }

                            _animator.CrossFadeInFixedTime(ElephantFields.States.IDLE, _crossfade);
                            _onEnd?.Invoke(_entryState);
                        }

                        _step = Step.Pause;
                        continue;
                    case Step.Pause:
                        if (UseState(pack.IdleState))
                        {
                            _animator.CrossFadeInFixedTime(pack.IdleState, 0.2f);
                        }

                        _onBegin?.Invoke(pack.IdleState);
                        _timer = 0f;
                        _duration = GameRandom.Range(_idleRange.X, _idleRange.Y);
                        _step = Step.PauseWait;
                        continue;
                    case Step.PauseWait:
                        if (_timer < _duration && !pack._isInterrupted)
                        {
                            _timer += dt;
                            return true;
                        }

                        _onEnd?.Invoke(pack.IdleState);
                        _step = Step.Turn;
                        continue;
                    case Step.Exit:
                        if (!UseState(pack.ExitState))
                        {
                            _step = Step.Done;
                            return false;
                        }

                        Begin(pack.ExitState, 0.2f, _animator.GetStateDuration(pack.ExitState, 0.2f));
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

        public void Reset() => _step = Step.Enter;

        private void Begin(int state, float crossfade, float duration)
        {
            _onBegin?.Invoke(state);
            _animator.CrossFadeInFixedTime(state, crossfade);
            _timer = 0f;
            _duration = duration;
        }

        private bool Waiting(float dt, bool interruptible)
        {
            if (_timer < _duration && !(interruptible && pack._isInterrupted))
            {
                _timer += dt;
                return true;
            }

            return false;
        }
    }
}

using System.Collections;
using System.Numerics;
using VLQ;
using Veltrane.Audio;
using Veltrane.VR;
using Veltrane.Voicelines;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>An optional enter animation, a number of turns of one chosen action and a random idle pause, and an optional exit.</summary>
public abstract class ActorStateAnimationPack : ActorStateAnimationBase
{
    public ActorStateAnimationBase[] _states = Array.Empty<ActorStateAnimationBase>();
    protected int _randomState;

    private ActorStateAnimationPackRun? _run;

    public bool HasStates => _states is { Length: > 0 };

    public int RandomState => _randomState;

    public abstract int EnterState { get; }

    public abstract int IdleState { get; }

    public abstract int ExitState { get; }

    public abstract VoicePrompt? voicelineID { get; }

    /// <summary>Whether a play sets the animator's mirror from the pack, and from each single entry it plays itself.</summary>
    protected internal virtual bool SetsMirror => true;

    /// <summary>The state a single entry the pack plays itself blends back to afterwards; 0 for none.</summary>
    protected internal virtual int SingleReturnState => 0;

    /// <summary>The entry as a single animation the pack plays itself; null runs the entry as its own routine.</summary>
    protected internal virtual ActorStateAnimation? PlaysItself(ActorStateAnimationBase entry) => null;

    /// <summary>The range of turns handed to an entry that runs as its own routine.</summary>
    protected internal virtual Vector2 NestedActions(Vector2 actionsPerPack) => actionsPerPack;

    public override void CustomInject(DiContainer diContainer)
    {
        diContainer.Inject(this);
        foreach (var state in _states)
        {
            state.CustomInject(diContainer);
        }
    }

    public override void SetRandomState(SocketBase? leftSocket, SocketBase? rightSocket)
    {
        if (HasStates)
        {
            _randomState = Utilities.RandomBetween((0, _states.Length));
            foreach (var state in _states)
            {
                state.SetRandomState(leftSocket, rightSocket);
            }
        }

        // A routine still running winds down to its exit; one started afterwards clears the flag.
        ForceInterrupt(true);
    }

    public override void ForceInterrupt(bool value)
    {
        _isInterrupted = value;
        foreach (var state in _states)
        {
            state.ForceInterrupt(value);
        }
    }

    /// <summary>
    /// Plays the pack through its one reusable run, so a play allocates nothing: the pack plays again and again while
    /// its character idles. A new play starts the run over.
    /// </summary>
    public override IEnumerator StepByStep(
        AnimatorModule animatorModule,
        AudioManager? audioManager,
        Vector2 idleDurationRange,
        Vector2 actionsPerPack,
        float crossfade,
        Action<int>? onStateBegin,
        Action<int>? onStateEnd)
    {
        _run ??= new ActorStateAnimationPackRun(this);
        _run.Start(animatorModule, audioManager, idleDurationRange, actionsPerPack, crossfade, onStateBegin, onStateEnd);
        return _run;
    }
}

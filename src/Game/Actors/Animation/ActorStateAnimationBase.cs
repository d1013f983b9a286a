using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// An authored animation record a state plays and waits on: a single animation, or a pack of enter, turns and exit.
/// </summary>
public abstract class ActorStateAnimationBase
{
    public bool _inverseHand;
    protected bool _isInterrupted;
    protected bool _mirror;

    public bool IsInterrupted => _isInterrupted;

    /// <summary>Whether the animation plays mirrored.</summary>
    public bool Mirrored => _mirror;

    /// <summary>The held items this record suits.</summary>
    public abstract BitFlags PickupTypes { get; }

    public virtual void CustomInject(DiContainer diContainer) => diContainer.Inject(this);

    /// <summary>Prepares the next play from the items in the character's hands (the base does nothing).</summary>
    public virtual void SetRandomState(SocketBase? leftSocket, SocketBase? rightSocket)
    {
    }

    public virtual void ForceInterrupt(bool value) => _isInterrupted = value;

    public abstract IEnumerator StepByStep(
        AnimatorModule animatorModule,
        AudioManager? audioManager,
        Vector2 idleDurationRange,
        Vector2 actionsPerPack,
        float crossfade,
        Action<int>? onStateBegin,
        Action<int>? onStateEnd);

    public static bool UseState(int stateID) => stateID != 0;
}

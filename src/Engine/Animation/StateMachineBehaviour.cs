namespace Zoo.Engine.Animation;

/// <summary>
/// Code attached to a state of a controller. Each animator makes its own instances when it binds the controller, so
/// a behaviour may keep per-character data; <see cref="Animator.GetBehaviours{T}(List{T})"/> finds them.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>The state this instance is attached to.</summary>
    public AnimatorState State { get; internal set; } = null!;

    /// <summary>The state became current, or a transition into it began.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>Each evaluation while the state is current or being entered.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The state stopped playing: a transition out of it ended, or another state was played.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}

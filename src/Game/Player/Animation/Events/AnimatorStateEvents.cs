using Zoo.Engine.Animation;

namespace Kessary.Utility;

/// <summary>A state behaviour that raises events when its state is entered and left.</summary>
public sealed class AnimatorStateEvents : StateMachineBehaviour
{
    /// <summary>Authored with the state; read-only to code.</summary>
    public string Key { get; internal set; } = string.Empty;

    public event Action<AnimatorStateInfo>? OnEnter;

    public event Action<AnimatorStateInfo>? OnExit;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => OnEnter?.Invoke(stateInfo);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => OnExit?.Invoke(stateInfo);
}

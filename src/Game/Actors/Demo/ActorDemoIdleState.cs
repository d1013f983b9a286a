using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Stands with its gaze active, on the ragdoll's everyday state.</summary>
public class ActorDemoIdleState : StateBase
{
    /// <summary>Authored points; the state itself does not walk to them.</summary>
    public Transform[] _targetPoints = Array.Empty<Transform>();

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    public override ActorStates StateID => ActorStates.Idle;

    public override void OnInitializeState()
    {
    }

    public override void OnDestroyState()
    {
    }

    public override void OnStartState()
    {
        _ragdollModule.PlivetMixer.BeginStateTransition("walk");
        _attentionModule.Enabled = true;
    }

    public override void OnUpdateState()
    {
    }

    public override void OnEndState() => _attentionModule.Enabled = false;
}

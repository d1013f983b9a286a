using System.Numerics;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Actors;

/// <summary>
/// The character's side of a banana: a free banana touching one of the listed body parts knocks the character out
/// and pulls every ragdoll bone toward the banana by 20 × (1 - clamp01(squared distance / 2)).
/// </summary>
public sealed class BananaEffectorModule : ActorModule
{
    public const float PullRadius = 2f;

    public float _bodyImpulse = 20f;
    public Rigidbody[] _bones = Array.Empty<Rigidbody>();

    [Inject]
    private RagdollModule _ragdollModule = null!;

    [Inject]
    private StateMachineModule _stateMachine = null!;

    public override void InitializeModule()
    {
    }

    public bool TryKnockout(Rigidbody bone, Vector3 point)
    {
        if (_stateMachine.IsState(ActorStates.Knockout) || Array.IndexOf(_bones, bone) < 0)
        {
            return false;
        }

        _stateMachine.ChangeState(ActorStates.Knockout);
        _ragdollModule.PlivetMixer.Explosion(point, PullRadius, _bodyImpulse, ForceMode.VelocityChange);
        return true;
    }
}

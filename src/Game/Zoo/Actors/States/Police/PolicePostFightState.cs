using System.Collections;
using Veltrane.Voicelines;
using _Sources.Scripts.Interaction;
using Veltrane.Actors;
using Veltrane.VR;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>After the player's death: put back like the visitors, its lost equipment given back, then on patrol again.</summary>
public sealed class PolicePostFightState : ActorPostFightState
{
    [Inject]
    private SocketReattacher _socketReattacher = null!;

    protected override IEnumerator Reaction()
    {
        _socketReattacher.ReattachSockets();
        yield return Wait.Seconds(_delayBeforeReaction);
        Voices.PlayOnActor(Mouth, VoicePrompt.CopLeaving, true, false);
        StateMachine.ChangeState(ActorStates.GoToObservePoint);
    }
}

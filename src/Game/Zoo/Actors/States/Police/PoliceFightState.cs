using System.Collections;
using Veltrane.Voicelines;
using _Sources.Scripts.Interaction;
using Veltrane.Actors;
using Veltrane.VR;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors;

/// <summary>The officer's fight in the cage: a spoken warning before each blow.</summary>
public sealed class PoliceFightState : OfficerFightStateBase
{
    public override ActorStates StateID => ActorStates.ActorFight;

    public override int FIGHT_POSE => ActorAnimatorFields.States.FIGHT_POSE;

    public override IEnumerator? VoiceWarningBeforeAttack() => Warn(VoicePrompt.CopAttack);
}

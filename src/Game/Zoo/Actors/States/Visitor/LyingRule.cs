using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors;

/// <summary>The enclosures' rule for lying and crying: a coward in either cage, anyone in the elephant's.</summary>
internal static class LyingRule
{
    public static bool InCage(Zones zones, Vector3 root) => zones.CheckZone(root, ZoneSets.Cages);

    public static bool LiesCrying(Zones zones, ActorPersonalityModule personality, Vector3 root) =>
        personality.ActorCharacter == ActorCharacter.Coward ? zones.CheckZone(root, ZoneSets.Cages) : zones.CheckZone(root, ZoneSets.Elephant);

    /// <summary>The stand-up that fits how the body lies: from the front when the pelvis faces the ground.</summary>
    public static int StandUpClip(Trelvon.PlivetMixer mixer) =>
        mixer.RootBoneTr != null && Vector3.Dot(Quat.Forward(mixer.RootBoneTr.Rotation), Vector3.UnitY) < 0f
            ? ActorAnimatorFields.States.STAND_UP_FRONT
            : ActorAnimatorFields.States.STAND_UP_BACK;

    /// <summary>Plays the stand-up over <paramref name="duration"/> seconds, the ragdoll back to walking after its first fifth of a second.</summary>
    public static IEnumerator StandUp(AnimatorModule animator, Trelvon.PlivetMixer mixer, int clip, float duration)
    {
        animator.CrossFadeInFixedTime(clip, 0.2f);
        yield return Wait.Seconds(0.2f);
        mixer.BeginStateTransition("walk");
        yield return Wait.Seconds(duration - 0.2f);
        animator.CrossFadeInFixedTime(ActorAnimatorFields.States.STRAFE, 0.2f);
        yield return Wait.Seconds(0.2f);
    }

    /// <summary>Changes to the state, or to the fallback while the character has no such state yet.</summary>
    public static void ChangeStateOr(StateMachineModule machine, ActorStates state, ActorStates fallback) =>
        machine.ChangeState(machine.CanChangeTo(state) ? state : fallback);
}

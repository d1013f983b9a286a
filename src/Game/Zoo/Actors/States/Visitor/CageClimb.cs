using System.Collections;
using Veltrane.Actors;
using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>The climbing states' shared choreography over the bars.</summary>
public static class CageClimb
{
    /// <summary>Share of the climb after which the hands leave the bars.</summary>
    public const float HandsOff = 0.5f;

    /// <summary>Share of the climb after the hands leave until the body is no longer kinematic.</summary>
    public const float BodyFree = 0.25f;

    /// <summary>Root motion carries the body now, turned toward its target, with foot placement off, the body kinematic and the ragdoll's collisions off.</summary>
    public static void Begin(LocomotionAnimatorModule locomotion, ActorZoo actor, RagdollModule ragdoll)
    {
        locomotion.IsRootMotion = true;
        locomotion.ForceRotateToTarget = true;
        if (locomotion.LegsFixer != null)
        {
            locomotion.LegsFixer.IsForceIgnore = true;
        }

        actor.SetBodyKinematic(true);
        ragdoll.PlivetMixer.BeginStateTransition("walk_hard");

        // The ragdoll follows the climb through the bars it holds instead of catching on them.
        ragdoll.PlivetMixer.SetCollisionsActivity(false);
    }

    /// <summary>Waits out a climb of <paramref name="duration"/> seconds: hands off at half, the body free at three quarters.</summary>
    public static IEnumerator Climb(float duration, HandCageIKModule hands, ActorZoo actor)
    {
        yield return Wait.Seconds(duration * HandsOff);
        hands.EndIK();
        yield return Wait.Seconds(duration * BodyFree);
        actor.SetBodyKinematic(false);
        yield return Wait.Seconds(duration * (1f - HandsOff - BodyFree));
    }

    /// <summary>Puts everything a climb changed back, and gives up the point.</summary>
    public static void End(ActorWorldPoints points, ActorZoo actor, HandCageIKModule hands, LocomotionAnimatorModule locomotion, RagdollModule ragdoll)
    {
        points.ReleasePoint(actor);

        // Done with the point: the body must not be steered back to it.
        locomotion.Stop();
        hands.EndIK();
        actor.SetBodyKinematic(false);
        locomotion.IsRootMotion = false;
        locomotion.ForceRotateToTarget = false;
        if (locomotion.LegsFixer != null)
        {
            locomotion.LegsFixer.IsForceIgnore = false;
        }

        ragdoll.PlivetMixer.BeginStateTransition("walk");
        if (ragdoll.IsCanUseRagdoll())
        {
            // Back on the ground, the ragdoll starts at rest on the animated pose before it collides again.
            ragdoll.PlivetMixer.MovePhysicsToAnimationBody();
            ragdoll.PlivetMixer.SetCollisionsActivity(true);
        }
    }
}

using Zoo.Content.World;
using Zoo.Content.Props;
using Zoo.Content.Interaction;
using System.Collections;
using System.Numerics;
using Veltrane.VR;
using Zoo.Engine;

namespace Zoo.Content.Showcases;

/// <summary>
/// Plays the grab road by itself for the showcase scene: aims the hand at the banana on the ground and grabs it,
/// holds it for a while, then throws it at the crates in front of the bars.
/// </summary>
public sealed class GrabShowcaseDirector : Component
{
    public float grabAt = 0.5f;
    public float throwAt = 6f;
    public LooseItemsPlacer? items;
    public NonVrHandAttractor? attractor;
    public NonVrHandsGrabber? grabber;

    /// <summary>What the director has done so far: "aiming", "pulling", "holding", "thrown" or "gave up".</summary>
    public string Stage { get; private set; } = "waiting";

    public Pickup? Target { get; private set; }

    protected override void OnStart() => StartRoutine(Play());

    private IEnumerator Play()
    {
        yield return Wait.Seconds(grabAt);
        Target = items?.Placed.Find(p => p.Name.StartsWith("Banana", StringComparison.Ordinal)) ?? items?.Placed.FirstOrDefault();
        if (attractor == null || grabber == null || Target == null)
        {
            Stage = "gave up";
            Log.Warning("[GrabShowcaseDirector] No attractor, grabber or banana given; the showcase does nothing.");
            yield break;
        }

        Stage = "aiming";
        var aim = attractor.Transform;
        var rest = aim.LocalRotation;
        var deadline = Time.Time + 3f;
        while (!ReferenceEquals(attractor.PickupHover, Target) && Time.Time < deadline)
        {
            aim.LookAt(Target.Transform.Position);
            yield return Wait.PhysicsStep;
        }

        attractor.OnGrabPressed();
        aim.LocalRotation = rest;
        Stage = "pulling";
        yield return Wait.Until(() => grabber.IsGrabbedRight || !attractor.IsInTransition);
        Stage = grabber.IsGrabbedRight ? "holding" : "gave up";
        if (!grabber.IsGrabbedRight)
        {
            yield break;
        }

        yield return Wait.Until(() => Time.Time >= throwAt);
        grabber.Throw();
        yield return Wait.Until(() => !grabber.IsGrabbedRight);
        Stage = "thrown";
    }
}

/*
 * Holds a hand's collider references and tuning ranges, and smooths the hand's speed. On start it
 * looks up the hand on its own object and, if a locomotion is assigned, its scramble state; each
 * physics step then moves the stored speed toward the speedometer's reading.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.VR.Locomotion.States;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.VR.Locomotion;

/// <summary>Owns a rig hand's colliders: the trigger sphere its contact detection uses, and a smoothed hand speed.</summary>
public sealed class HandColliderController : Component
{
    public float maxYCollisionOffset = -0.015f;

    public float scrambleColliderRadius = 0.06f;

    public Vector2 localHandPositionYRange;

    public Vector2 localHandRadiusRange;

    public Vector2 rawHandSpeedRange;

    public SphereCollider? defaultCollider;

    public SphereCollider? triggerCollider;

    public Collider? interactionCollider;

    public SpeedometerLocal? rawHandSpeedometer;

    public BaseLocomotion? locomotion;

    private float _speed;
    private LocomotionHand? _hand;
    private ScrambleState? _scrambleState;

    public SphereCollider? DefaultCollider => defaultCollider;

    public SphereCollider? TriggerCollider => triggerCollider;

    public Collider? InteractionCollider => interactionCollider;

    public float Speed => _speed;

    protected override void OnStart()
    {
        _hand = GetComponent<LocomotionHand>();
        _scrambleState = locomotion?.GetState<ScrambleState>();
    }

    protected override void OnFixedUpdate()
    {
        if (rawHandSpeedometer != null)
        {
            // Each step closes part of the gap: at a 0.02 s step the factor is 0.06, so a reading
            // that jumps from 0 to 1 gives 0.06 after one step. The clamp stops a long step from
            // overshooting.
            _speed = Mathx.LerpUnclamped(_speed, rawHandSpeedometer.LocalLinearSpeed, Math.Clamp(Time.FixedDeltaTime * 3f, 0f, 1f));
        }
    }
}

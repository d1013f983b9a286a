/*
 * Measures the squared distance from its object to the player's rig on each physics step and
 * compares it with a squared limit, which avoids a square root.
 */
using System.Numerics;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>Tells whether the player is within 3 m, each physics step.</summary>
public sealed class PlayerDistanceMeter : Component
{
    public const float NearDistanceToPlayer = 3f;

    [Inject]
    private ILocomotion _locomotion = null!;

    private float _distance;
    private float _nearPlayerDistanceSquared;

    public bool IsPlayerNear;

    public float DistanceSquared => _distance;


    protected override void OnCreate() => _nearPlayerDistanceSquared = NearDistanceToPlayer * NearDistanceToPlayer;

    protected override void OnFixedUpdate()
    {
        var player = _locomotion.Rig?.Transform;
        if (player == null)
        {
            // Without a rig the last distance and flag stay as they were.
            return;
        }

        _distance = Vector3.DistanceSquared(player.Position, Transform.Position);
        // The limit itself counts as near: at exactly 3 m the test is 9 <= 9.
        IsPlayerNear = _distance <= _nearPlayerDistanceSquared;
    }
}

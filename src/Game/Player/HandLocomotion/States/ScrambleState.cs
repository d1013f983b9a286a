using System.Numerics;
using Zoo.Engine;

namespace Veltrane.VR.Locomotion.States;

/// <summary>
/// Scrambling onto a flat top: while a hand presses on a level surface at or above the body's ground point, the
/// body capsules rise with the hand, up to <see cref="colliderOffset"/>.
/// </summary>
public sealed class ScrambleState : LocomotionState
{
    public float scramblingActivationOffset = 0.00875f;

    /// <summary>Minimum dot product of the surface normal with world up on the ground (half of it in the air).</summary>
    public float scramblingActivationAngle = 0.95f;

    public float scrambleDrag = 0.5f;

    public float colliderOffset = 0.075f;

    private HeightChanger? _heightChanger;
    private float _lastScramblingUsage;
    private JumpState? _jumpState;

    public float TimeSinceLastScramblingUsage => Time.Time - _lastScramblingUsage;

    public override void Initialize(Locomotion locomotion)
    {
        base.Initialize(locomotion);
        _heightChanger = locomotion.Rig.heightChanger;
        _jumpState = locomotion.GetState<JumpState>();
    }

    public override bool CanEnterState(List<MoveData> samples)
    {
        var active = false;
        foreach (var sample in samples)
        {
            active |= Scrambles(sample);
        }

        if (active)
        {
            _lastScramblingUsage = Time.Time;
            if (_heightChanger != null)
            {
                _heightChanger.IsHightByHead = false;
            }
        }

        return active;
    }

    public override void OnUpdate(List<MoveData> samples)
    {
        Locomotion.UseGravity = false;
        Locomotion.SetDrag(scrambleDrag);
        foreach (var sample in samples)
        {
            if (Scrambles(sample))
            {
                Locomotion.ColliderOffset = Vector3.UnitY * Progress(sample.handPosition.Y) * colliderOffset;
            }
        }
    }

    public override void OnExit()
    {
        Locomotion.ColliderOffset = Vector3.Zero;
        Locomotion.UseGravity = true;
        Locomotion.RestoreDrag();
        if (_heightChanger != null)
        {
            _heightChanger.IsHightByHead = true;
        }
    }

    /// <summary>Whether one sample scrambles: a level enough, unmarked surface with the hand not below the ground point.</summary>
    public bool Scrambles(MoveData sample)
    {
        var grounded = Locomotion.IsGrounded;
        var limit = grounded ? scramblingActivationAngle : scramblingActivationAngle * 0.5f;
        if (Vector3.Dot(sample.normal, Vector3.UnitY) <= limit || sample.collidedObject?.SceneObject.GetComponent<ScrambleIgnoreMarker>() != null)
        {
            return false;
        }

        var waived = !grounded && _jumpState != null && _jumpState.IsJumped && _jumpState.JumpSinceLastTime <= Time.Time - 1f;
        return waived || sample.handPosition.Y > Locomotion.GroundPoint.Y - scramblingActivationOffset;
    }

    /// <summary>1 with the hand at the bottom (low), 0 at the top (high) or above.</summary>
    public float Progress(float handHeight)
    {
        var low = Locomotion.GroundPoint.Y + scramblingActivationOffset;
        var high = low + Locomotion.ScaledColliderHeight + colliderOffset;
        return high == low ? 0f : Math.Clamp((handHeight - high) / (low - high), 0f, 1f);
    }
}

using System.Numerics;
using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>Frees a rig hand caught in geometry by a soft reset toward the body, blocking its input for a moment.</summary>
public sealed class HandAntiStuckHelper : Component
{
    public BaseLocomotion? locomotion;

    public float resetDuration = 0.15f;

    public float resetAccumulation = 0.5f;

    private bool _canReadInput;
    private float _canReadInputTimer;
    private float _softResetPower;
    private HandColliderController? _handColliderController;

    public bool CanReadInput => _canReadInput;

    /// <summary>The visual hand is never ghosted.</summary>
    public bool VisualHandGhosted => false;

    public float SoftResetPower => _softResetPower;

    protected override void OnCreate() => _handColliderController = GetComponent<HandColliderController>();

    protected override void OnStart() => _canReadInput = true;

    protected override void OnUpdate()
    {
        var step = Time.FixedDeltaTime;
        if (!_canReadInput)
        {
            _canReadInputTimer -= step;
            if (_canReadInputTimer < 0f)
            {
                _canReadInput = true;
            }
        }

        if (_softResetPower > 0f)
        {
            _softResetPower -= step;
        }
    }

    /// <summary>Adds to the reset power; once it passes <see cref="resetAccumulation"/> the hand is reset softly.</summary>
    public void TryToResetSoft(Vector3 hitPoint, Vector3 bodyDirection)
    {
        _softResetPower += 2f * Time.FixedDeltaTime;
        if (_softResetPower > resetAccumulation)
        {
            ResetSoft(hitPoint, bodyDirection, resetDuration);
        }
    }

    /// <summary>Puts the hand two trigger radii from <paramref name="preferredPosition"/> toward the body and blocks its input.</summary>
    public void ResetSoft(Vector3 preferredPosition, Vector3 directionToBody, float resetTime)
    {
        var radius = _handColliderController?.TriggerCollider?.Radius ?? 0f;
        var scale = locomotion?.ScaleFactor ?? 1f;
        Transform.Position = preferredPosition + (directionToBody * (radius * scale * 2f));
        _canReadInput = false;
        _canReadInputTimer = resetTime;
        _softResetPower = 0f;
    }
}

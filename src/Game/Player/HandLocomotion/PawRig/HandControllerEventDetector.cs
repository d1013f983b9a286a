/*
 * Scans a small sphere around the hand on each update and turns the markers it touches into
 * condition flags. The scan also stores the hand's position, which CheckPreviousPositionY compares
 * with the present one. The jump flags are separate from the scan: JumpConditionsCoolDown must be
 * run as a routine, and holds one flag for 0.1 seconds.
 */
using System.Collections;
using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Physics;

/// <summary>Reads the marker volumes around a hand (idle, in front, down) and keeps short-lived jump flags.</summary>
public sealed class HandControllerEventDetector : Component
{
    private const float ScanRadius = 0.05f;

    public bool IsForwardJumpConditions;
    public bool IsBackwardJumpConditions;
    public bool IsIdleConditions;
    public bool IsHandInFrontConditions;
    public bool IsHandDownConditions;

    public Transform? _sphereCastPoint;
    public PawAntiStuck? PawAntiStuck;
    public PlayerBody? _playerBody;
    public int _eventCollidersDetectMask = ~0;

    private Speedometer? _speedometer;
    private Vector3 _previousHandPosition;
    private bool _isCanTriggerEvent;
    /// <summary>
    /// The buffer is reused by each scan and limits it to five colliders.
    /// </summary>
    private readonly Collider[] _hoverHitsInfo = new Collider[5];

    public bool IsCanTriggerEvent => _isCanTriggerEvent;

    protected override void OnCreate()
    {
        _speedometer = GetComponent<Speedometer>();
        _previousHandPosition = Transform.Position;
    }

    protected override void OnUpdate()
    {
        var centre = (_sphereCastPoint ?? Transform).Position;
        var count = Physics.Of(this).OverlapSphereNonAlloc(centre, ScanRadius, _hoverHitsInfo, _eventCollidersDetectMask, QueryTriggerInteraction.Collide);
        // Cleared before the loop, so each flag holds only while its marker is still touched.
        IsIdleConditions = false;
        IsHandInFrontConditions = false;
        IsHandDownConditions = false;
        for (var i = 0; i < count; i++)
        {
            var hit = _hoverHitsInfo[i].SceneObject;
            if (hit.GetComponent<IdleTrigger>() != null)
            {
                // Unlike IsIdleConditions, this stays true after the hand leaves the idle volume;
                // nothing in this class clears it.
                _isCanTriggerEvent = true;
                IsIdleConditions = true;
            }

            IsHandInFrontConditions |= hit.GetComponent<InFrontHandTrigger>() != null;
            IsHandDownConditions |= hit.GetComponent<HandIsDownTrigger>() != null;
        }

        // Stored after the scan, so a later check measures only the movement since then.
        _previousHandPosition = Transform.Position;
    }

    public IEnumerator JumpConditionsCoolDown(bool isForwardJump)
    {
        SetJumpFlag(isForwardJump, true);
        yield return Wait.Seconds(0.1f);
        SetJumpFlag(isForwardJump, false);
    }

    /// <summary>Whether the hand dropped since the last scan by more than the body's current threshold.</summary>
    public bool CheckPreviousPositionY()
    {
        // Without a grounded body the drop must exceed 1. After landing it must exceed 0.04, then
        // 0.025 once IsGroundedDelay is set, so a drop of 0.03 counts only in the last case.
        var threshold = _playerBody is not { IsGrounded: true } ? 1f : _playerBody.IsGroundedDelay ? 0.025f : 0.04f;
        return _previousHandPosition.Y - Transform.Position.Y > threshold;
    }

    private void SetJumpFlag(bool forward, bool on)
    {
        if (forward)
        {
            IsForwardJumpConditions = on;
        }
        else
        {
            IsBackwardJumpConditions = on;
        }
    }
}

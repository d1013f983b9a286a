using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Diagnostics;
using Zoo.Engine.Physics;

namespace Veltrane.VR.Locomotion.States;

/// <summary>Free fall: a heavier fall with little drag, and the height changer's landing dip on touching down.</summary>
public sealed class FallState : LocomotionState
{
    public HeightChanger? _heightChanger;

    /// <summary>A development aid: asks an attached debugger to pause when the fall begins (never in a release build).</summary>
    public bool usePause;

    private JumpState? _jumpState;
    private ClimbState? _climbState;
    private ScrambleState? _scrambleState;
    private Vector3 _defaultGravity;
    private float _previousLandTime;

    public float PreviousLandTime => _previousLandTime;

    /// <summary>How many landing dips the contact handler has played.</summary>
    public int LandingCount { get; private set; }

    public override void Initialize(Locomotion locomotion)
    {
        base.Initialize(locomotion);
        _heightChanger ??= locomotion.Rig.heightChanger;
        _jumpState = locomotion.GetState<JumpState>();
        _climbState = locomotion.GetState<ClimbState>();
        _scrambleState = locomotion.GetState<ScrambleState>();
        _defaultGravity = locomotion.Gravity;
        locomotion.OnCollision += HandleCollision;
    }

    public override bool CanEnterState(List<MoveData> samples)
    {
        if (Locomotion.IsGrounded || _jumpState == null || _climbState == null || _scrambleState == null)
        {
            return false;
        }

        if (_jumpState.IsCanEnterOrActive || _jumpState.IsJumped || _climbState.ClimbingWasActive || _scrambleState.IsCanEnterOrActive
            || _scrambleState.TimeSinceLastScramblingUsage < 0.05f)
        {
            return false;
        }

        if (usePause && !IsCanEnterOrActive)
        {
            DebuggerPause.Request();
        }

        return true;
    }

    public override void OnUpdate(List<MoveData> samples)
    {
        Locomotion.SetDrag(0.2f);
        Locomotion.SetGravity(_defaultGravity * 2f);
    }

    public override void OnExit()
    {
        Locomotion.RestoreDrag();
        Locomotion.SetGravity(_defaultGravity);
    }

    /// <summary>The landing handler, run on every contact start of the body.</summary>
    public void HandleCollision(Collision collision)
    {
        if (_jumpState != null && _climbState != null && _scrambleState != null
            && !_jumpState.IsCanEnterOrActive && !_climbState.IsCanEnterOrActive && !_scrambleState.IsCanEnterOrActive
            && _scrambleState.TimeSinceLastScramblingUsage > 0.1f)
        {
            Locomotion.RestoreDrag();
            Locomotion.SetGravity(_defaultGravity);
            _heightChanger?.AnimateLand(Locomotion.LastFrameNonZeroVelocity, _previousLandTime);
            LandingCount++;
        }

        _previousLandTime = Time.Time;
    }
}

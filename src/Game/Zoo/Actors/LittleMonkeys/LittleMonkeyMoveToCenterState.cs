using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>
/// The monkey's return home: a monkey left 3 m or more from its home point (and not held, and not recovering) waits
/// a random 5 to 10 s, then the placement drive walks it home a metre-capped step at a time; within 3 m it idles.
/// Its body pickup is put back on its spawn point once a second into the walk, when nobody holds it.
/// </summary>
public sealed class LittleMonkeyMoveToCenterState : ZooStateBase
{
    public float respawnTime = 1f;
    public float _targetDistance = 3f;
    public Vector2 _waitDuration = new(5f, 10f);
    public Pickup? pickup;

    private Vector3 _defaultPoint;
    private float _waitTimer;
    private float _respawnTimer;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private ShakeModule _shakeModule = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    public override ActorStates StateID => ActorStates.Walk;

    /// <summary>The home point, fixed when the states are initialised.</summary>
    public Vector3 DefaultPoint => _defaultPoint;

    public float WaitTimer => _waitTimer;

    public override void OnInitializeState()
    {
        _defaultPoint = _animatorModule.Root.Position;
        _waitTimer = Random.Range(_waitDuration.X, _waitDuration.Y);
    }

    public override void OnStartState()
    {
        _respawnTimer = respawnTime;
        _animatorModule.CrossFadeInFixedTime(LittleMonkeyFields.States.LM_STAND_IN_CAGE_WANT_FREEDOM_LOOP, 0.2f);
        _shakeModule.BeginDrive(withPosition: true);
        _shakeModule.Setup(true);
        _waitTimer = Random.Range(_waitDuration.X, _waitDuration.Y);
    }

    public override void OnEndState()
    {
        _shakeModule.EndDrive(withPosition: true);
        _shakeModule.End();
    }

    protected override void OnFixedUpdate()
    {
        if (StateMachine == null)
        {
            return;
        }

        var root = _animatorModule.Root.Position;
        var d = _defaultPoint - root;
        var distance = d.Length();
        if (StateMachine.CurrentStateID == StateID)
        {
            if (pickup != null && !pickup.CheckIsGrabbed() && _respawnTimer > 0f)
            {
                _respawnTimer -= Time.FixedDeltaTime;
                if (_respawnTimer <= 0f)
                {
                    pickup.Respawn();
                }
            }

            if (_shakeModule.PlacementMatching is { } matching)
            {
                matching.TargetRotation = new Vector3(0f, MonkeyYaw.Of(d, _animatorModule.Root.Forward), 0f);
                matching.TargetPosition = root + (distance > 1f ? d / distance : d);
            }

            if (distance < _targetDistance)
            {
                StateMachine.ChangeState(ActorStates.Idle);
            }
        }
        else if (distance >= _targetDistance && !FirstPickupHeld() && StateMachine.CurrentStateID != ActorStates.Standup)
        {
            if (_waitTimer > 0f)
            {
                _waitTimer -= Time.FixedDeltaTime;
            }

            if (_waitTimer <= 0f)
            {
                StateMachine.ChangeState(StateID);
            }
        }
    }

    private bool FirstPickupHeld()
    {
        var pickups = _bodyReferences.Pickups;
        return pickups.Length > 0 && pickups[0] != null && pickups[0].CheckIsGrabbed();
    }
}

using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors
{
    /// <summary>
    /// The monkey's recovery: entered from any state as soon as its up axis leans past the trigger (60 degrees from
    /// vertical by default); while current, the placement drive turns it upright toward what it looks at, and after
    /// <see cref="_minDuration"/> upright it idles again.
    /// </summary>
    public sealed class LittleMonketShake : ZooStateBase
    {
        public float _minDuration = 2f;
        public float _triggerDot = 0.5f;

        private float _timer;

        [Inject]
        private AnimatorModule _animatorModule = null!;

        [Inject]
        private AttentionModule _attentionModule = null!;

        [Inject]
        private ShakeModule _shakeModule = null!;

        public override ActorStates StateID => ActorStates.Standup;

        /// <summary>How long the monkey has been upright in this recovery.</summary>
        public float UprightTime => _timer;

        public override void OnStartState()
        {
            _animatorModule.CrossFadeInFixedTime(LittleMonkeyFields.States.LM_STAND_IN_CAGE_WANT_FREEDOM_LOOP, 0.2f);
            _shakeModule.BeginDrive(withPosition: false);
            _shakeModule.Setup(true);
        }

        public override void OnEndState()
        {
            _shakeModule.EndDrive(withPosition: false);
            _shakeModule.End();
        }

        protected override void OnFixedUpdate()
        {
            if (StateMachine == null)
            {
                return;
            }

            var root = _animatorModule.Root;
            var u = Vector3.Dot(root.Up, Vector3.UnitY);
            if (StateMachine.CurrentStateID == StateID)
            {
                var target = _attentionModule.CurrentTarget;
                var look = target != null ? target.Transform.Position - root.Position : root.Forward;
                if (_shakeModule.PlacementMatching is { } matching)
                {
                    matching.TargetRotation = new Vector3(0f, MonkeyYaw.Of(look, root.Forward), 0f);
                }

                if (u > _triggerDot)
                {
                    if (_timer < _minDuration)
                    {
                        _timer += Time.FixedDeltaTime;
                    }

                    if (_timer >= _minDuration)
                    {
                        StateMachine.ChangeState(ActorStates.Idle);
                    }
                }
                else
                {
                    _timer = 0f;
                }
            }
            else if (u < _triggerDot)
            {
                _timer = 0f;
                StateMachine.ChangeState(StateID);
            }
        }
    }

    /// <summary>The yaw in degrees of a direction's flat part (the fallback's when it has none).</summary>
    internal static class MonkeyYaw
    {
        public static float Of(Vector3 direction, Vector3 fallback)
        {
            if ((direction.X * direction.X) + (direction.Z * direction.Z) < 1e-8f)
            {
                direction = fallback;
            }

            return MathF.Atan2(direction.X, direction.Z) * Mathx.Rad2Deg;
        }
    }
}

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
        _waitTimer = GameRandom.Range(_waitDuration.X, _waitDuration.Y);
    }

    public override void OnStartState()
    {
        _respawnTimer = respawnTime;
        _animatorModule.CrossFadeInFixedTime(LittleMonkeyFields.States.LM_STAND_IN_CAGE_WANT_FREEDOM_LOOP, 0.2f);
        _shakeModule.BeginDrive(withPosition: true);
        _shakeModule.Setup(true);
        _waitTimer = GameRandom.Range(_waitDuration.X, _waitDuration.Y);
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

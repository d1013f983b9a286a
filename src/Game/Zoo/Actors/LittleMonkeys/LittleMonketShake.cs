using System.Numerics;
using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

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

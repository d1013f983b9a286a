/*
 * Writes _currentHeight to the capsule on each update, while the tweens and TryBalanceBody change
 * that height. The Play methods share one sequence: a new one kills the last and holds
 * _isCanBalance false until its tweens are done, so TryBalanceBody does not work against them.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Tweening;

/// <summary>The paw rig body capsule's height (sit, crouch, normal, stand) and its tilt with the head's pitch.</summary>
public sealed class BodyTransformation : Component
{
    public bool _isCanBalance;

    public float _currentHeight = 0.48f;

    public float _colliderCenterOffset;

    public float _compensatedNormalHeight = 0.48f;

    public float SitDownHeight = 0.3f;
    public float GetDownHeight = 0.4f;
    public float NormalHeight = 0.48f;
    public float StandingHeight = 0.6f;

    public CapsuleCollider? _capsuleCollider;

    public Transform? _camera;

    private Sequence? _sequence;

    protected override void OnStart()
    {
        // These four assignments replace any values the height fields were given before start.
        SitDownHeight = 0.3f;
        GetDownHeight = 0.4f;
        NormalHeight = 0.48f;
        StandingHeight = 0.6f;
    }

    protected override void OnUpdate()
    {
        // Half the height below the origin keeps the capsule's top at the origin: 0.48 gives
        // -0.24, so it spans 0 to -0.48.
        _colliderCenterOffset = -0.5f * _currentHeight;
        if (_capsuleCollider != null)
        {
            _capsuleCollider.Height = _currentHeight;
            var c = _capsuleCollider.Center;
            _capsuleCollider.Center = new Vector3(c.X, _colliderCenterOffset, c.Z);
            var camPitch = _camera != null ? Mathx.NormalizeAngle(Quat.ToEuler(_camera.LocalRotation).X) : 0f;
            var own = Quat.ToEuler(Transform.LocalRotation);
            // The camera's pitch counts only strictly between 90 and 360. With an own pitch of 0,
            // a camera pitch of 350 gives -350, the same turn as 10.
            var pitch = camPitch > 90f && camPitch < 360f ? own.X - camPitch : own.X;
            _capsuleCollider.Transform.LocalRotation = Quat.Euler(pitch, own.Y, own.Z);
        }
    }

    public void TryBalanceBody()
    {
        if (_isCanBalance && _currentHeight != NormalHeight)
        {
            // Moves 0.001 per call, so going from 0.4 to 0.48 takes about 80 calls.
            _currentHeight = Mathx.MoveTowards(_currentHeight, NormalHeight, 0.001f);
        }
    }

    /// <summary>
    /// The second tween returns to _compensatedNormalHeight, while TryBalanceBody aims for
    /// NormalHeight.
    /// </summary>
    public void PlayLanding(float downHeight, float timeForFirstChange, float timeForSecondChange) =>
        Play(s => s.Append(HeightTween(downHeight, timeForFirstChange)).Append(HeightTween(_compensatedNormalHeight, timeForSecondChange)));

    public void PlayChangeHeight(float newHeight, float timeForChange) => Play(s => s.Append(HeightTween(newHeight, timeForChange)));

    public void PlayResetHeight(float timeForChange) => PlayChangeHeight(_compensatedNormalHeight, timeForChange);

    private void Play(Action<Sequence> build)
    {
        _sequence?.Kill();
        _isCanBalance = false;
        _sequence = Tweens.Sequence(Host);
        build(_sequence);
        _sequence.AppendCallback(() => _isCanBalance = true);
    }

    private Tween HeightTween(float to, float duration) =>
        Tweens.To(Host, () => _currentHeight, h => _currentHeight = h, to, duration).SetEase(Ease.Linear);
}

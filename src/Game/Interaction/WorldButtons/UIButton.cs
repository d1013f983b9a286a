using System.Numerics;
using Interaction;
using VLQ;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.VR;

/// <summary>
/// A physical push button in the world: a finger collider entering its trigger from the front pushes it along its
/// travel axis; past the activation threshold it is down, raises <see cref="Press"/> (and <see cref="OnPress"/>),
/// ends the touch and springs back. A force-pressed button rises to fully down and stays there without raising.
/// </summary>
public class UIButton : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public Sound? _pressSound;
    public Vector3 touchDirection = Vector3.UnitZ;
    public float _travelDistance = 0.01f;
    public float _animationSpeed = 5f;
    public float _activationThreshold = 0.75f;
    public float _deactivationThreshold = 0.5f;
    public bool _forcePressed;
    public bool _inactive;

    private Action<UIButton>? _press;
    private Transform? _touchColliderTransform;
    private Collider? _touchCollider;
    private bool _isTouchingFront;
    private float _touchOffset;
    private float _touchProgress;
    private float _inactiveProgress;
    private bool _isDown;
    private Vector3 _localPositionFrom;

    [Inject]
    private AudioManager _audioManager = null!;

    /// <summary>The scene's listeners of a press, raised after the <see cref="Press"/> listeners.</summary>
    public event Action? OnPress;

    /// <summary>Raised with the button when a finger presses it past its activation threshold.</summary>
    public event Action<UIButton>? Press
    {
        add => _press += value;
        remove => _press -= value;
    }

    public float Value
    {
        get => _touchProgress;
        set => _touchProgress = value;
    }

    public float Inactivity => _inactiveProgress;

    public bool IsDown => _isDown;

    /// <summary>Whether a finger is touching the button now.</summary>
    public bool IsTouching => _isTouchingFront;

    /// <summary>The rest position: in the parent's space with a parent, else in world space.</summary>
    public Vector3 LocalPositionFrom
    {
        get => _localPositionFrom;
        set => _localPositionFrom = value;
    }

    public float TravelDistance
    {
        get => _travelDistance;
        set => _travelDistance = value;
    }

    public float AnimationSpeed
    {
        get => _animationSpeed;
        set => _animationSpeed = value;
    }

    public float ActivationThreshold
    {
        get => _activationThreshold;
        set => _activationThreshold = value;
    }

    public float DeactivationThreshold
    {
        get => _deactivationThreshold;
        set => _deactivationThreshold = value;
    }

    public bool ForcePressed
    {
        get => _forcePressed;
        set => _forcePressed = value;
    }

    public bool Inactive
    {
        get => _inactive;
        set => _inactive = value;
    }

    /// <summary>The press direction in world space (negated for a zero or negative travel distance).</summary>
    public Vector3 PressDirection
    {
        get
        {
            var direction = Transform.TransformDirection(touchDirection);
            direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitZ;
            return _travelDistance > 0f ? direction : -direction;
        }
    }

    /// <summary>The rest point and the fully pressed point in world space.</summary>
    public void GetPositions(out Vector3 positionFrom, out Vector3 positionTo)
    {
        positionFrom = GetPositionFrom();
        positionTo = positionFrom + (PressDirection * MathF.Abs(_travelDistance));
    }

    /// <summary>The rest point in world space.</summary>
    public Vector3 GetPositionFrom()
    {
        var parent = Transform.Parent;
        return parent != null ? parent.TransformPoint(_localPositionFrom) : _localPositionFrom;
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        if (!Enabled || _touchCollider != null || other == null)
        {
            return;
        }

        var marker = other.GetComponent<UICollider>();
        if (marker == null)
        {
            return;
        }

        var d = Vector3.Dot(marker.PreviousPosition - Transform.Position, PressDirection);
        if (d > 0f)
        {
            return;
        }

        _touchCollider = other;
        _touchColliderTransform = marker.Transform;
        _isTouchingFront = true;
        _touchOffset = d;
    }

    void ITriggerStayHandler.OnTriggerStay(Collider other)
    {
        if (!Enabled || _forcePressed || !ReferenceEquals(other, _touchCollider) || _touchColliderTransform == null)
        {
            return;
        }

        var marker = other.GetComponent<UICollider>();
        var fingerPosition = marker != null ? marker.PreviousPosition : _touchColliderTransform.Position;
        var depth = Vector3.Dot(fingerPosition - GetPositionFrom(), PressDirection) - _touchOffset;
        _touchProgress = Math.Clamp(Utilities.Remap(depth, 0f, MathF.Abs(_travelDistance), 0f, 1f), 0f, 1f);
    }

    void ITriggerExitHandler.OnTriggerExit(Collider other)
    {
        if (!Enabled || !ReferenceEquals(other, _touchCollider))
        {
            return;
        }

        EndTouch();
    }

    /// <summary>Stores the button's current position as its rest position.</summary>
    private void RecalculatePositions()
    {
        var parent = Transform.Parent;
        _localPositionFrom = parent != null ? Transform.LocalPosition : Transform.Position;
    }

    protected override void OnStart() => RecalculatePositions();

    protected override void OnDisable()
    {
        EndTouch();
        _isDown = false;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        _inactiveProgress = Math.Clamp(_inactiveProgress + ((_inactive ? 1f : -1f) * _animationSpeed * dt), 0f, 1f);
        if (_forcePressed)
        {
            _touchProgress = Math.Clamp(_touchProgress + (_animationSpeed * dt), 0f, 1f);
        }
        else if (!_isTouchingFront)
        {
            _touchProgress = Math.Clamp(_touchProgress - (_animationSpeed * dt), 0f, 1f);
        }

        GetPositions(out var from, out var to);
        Transform.Position = from + ((to - from) * _touchProgress);

        if (_isDown && _touchProgress < _deactivationThreshold)
        {
            _isDown = false;
        }
        else if (!_isDown && _touchProgress > _activationThreshold)
        {
            _isDown = true;
            var touching = _isTouchingFront && _touchColliderTransform != null && !_touchColliderTransform.SceneObject.IsDestroyed
                && _touchColliderTransform.SceneObject.GetComponent<UICollider>() != null;
            if (touching)
            {
                EndTouch();
                if (!_inactive)
                {
                    _press?.Invoke(this);
                    OnPressButton(this);
                    if (_pressSound != null)
                    {
                        _audioManager.PlaySound(_pressSound, Transform.Position);
                    }
                }
            }
        }
    }

    /// <summary>
    /// The relay to the scene's listeners, raised after every <see cref="Press"/>. It is not a subscriber of
    /// <see cref="Press"/> that disabling would take off, so a button switched off and on again goes on raising it.
    /// </summary>
    private void OnPressButton(UIButton button) => OnPress?.Invoke();

    private void EndTouch()
    {
        _touchCollider = null;
        _touchColliderTransform = null;
        _isTouchingFront = false;
    }
}

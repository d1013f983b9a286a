using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

/// <summary>
/// The monkey's shake: sideways pushes of its loose body timed by the animation's push events, and the placement
/// drive (<see cref="PlacementMatching"/>) that the recovery, return-home and refusing states steer. Enabled only
/// while one of them runs.
/// </summary>
public sealed class ShakeModule : ActorModule
{
    public float _maxImpulse = 4f;
    public float _changeMassLerpSpeed = 1f;
    public float _timeout = 0.5f;
    public PlacementMatching? _placementMatching;

    private Vector3 _sideLerpTarget;
    private Vector3 _sideLerp;
    private bool _useSlerp;
    private float _timer;
    private bool _subscribed;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    public PlacementMatching? PlacementMatching => _placementMatching;

    /// <summary>The push now applied, in the root's frame.</summary>
    public Vector3 SideLerp => _sideLerp;

    public Vector3 SideLerpTarget => _sideLerpTarget;

    public override void InitializeModule()
    {
        if (_placementMatching != null)
        {
            _placementMatching.Enabled = false;
        }

        Enabled = false;
    }

    public void Setup(bool useSlerp)
    {
        Enabled = true;
        _useSlerp = useSlerp;
        _sideLerp = Vector3.Zero;
        _sideLerpTarget = Vector3.Zero;
    }

    public void End() => Enabled = false;

    /// <summary>Switches the placement drive on with its rotation gain (and the position gain, when asked) raised to 1.</summary>
    public void BeginDrive(bool withPosition) => SetDrive(true, withPosition, 1f);

    /// <summary>Switches the placement drive off with the gains that <see cref="BeginDrive"/> raised set back to 0.</summary>
    public void EndDrive(bool withPosition) => SetDrive(false, withPosition, 0f);

    public void OnAnimationEventAction(string eventName)
    {
        if (!Enabled)
        {
            return;
        }

        Vector3 push;
        switch (eventName)
        {
            case LittleMonkeyFields.Events.PUSH_LEFT:
                push = new Vector3(-1f, 0f, 0f);
                break;
            case LittleMonkeyFields.Events.PUSH_RIGHT:
                push = new Vector3(1f, 0f, 0f);
                break;
            case LittleMonkeyFields.Events.PUSH_FORWARD:
                push = new Vector3(0f, 0f, 1f);
                break;
            case LittleMonkeyFields.Events.PUSH_BACK:
                push = new Vector3(0f, 0f, -1f);
                break;
            default:
                return;
        }

        _sideLerpTarget = push;
        _timer = 0f;
    }

    protected override void OnEnable()
    {
        if (!_subscribed)
        {
            _animatorModule.OnAnimationEventAction += OnAnimationEventAction;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            _animatorModule.OnAnimationEventAction -= OnAnimationEventAction;
            _subscribed = false;
        }
    }

    protected override void OnFixedUpdate()
    {
        var step = Time.FixedDeltaTime;
        var t = step * _changeMassLerpSpeed;
        _sideLerp = _useSlerp ? Slerp(_sideLerp, _sideLerpTarget, t) : Vector3.Lerp(_sideLerp, _sideLerpTarget, Math.Clamp(t, 0f, 1f));
        var body = _bodyReferences.Rigidbody;
        var root = _animatorModule.Root;
        if (body != null && !body.IsKinematic)
        {
            body.AddForceAtPosition(root.TransformVector(_sideLerp) * _maxImpulse, root.Position + root.Up, ForceMode.Acceleration);
        }

        if (_timer < _timeout)
        {
            _timer += step;
        }
        else
        {
            _sideLerpTarget = Vector3.Zero;
        }
    }

    private void SetDrive(bool enabled, bool withPosition, float accuracy)
    {
        if (_placementMatching == null)
        {
            return;
        }

        _placementMatching.Enabled = enabled;
        _placementMatching.RotationDrive.Accuracy = accuracy;
        if (withPosition)
        {
            _placementMatching.PositionDrive.Accuracy = accuracy;
        }
    }

    /// <summary>Spherical interpolation of vectors: the direction turns and the length blends (a linear blend where either is zero).</summary>
    private static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var a = from.Length();
        var b = to.Length();
        if (a < 1e-6f || b < 1e-6f)
        {
            return Vector3.Lerp(from, to, t);
        }

        var u = from / a;
        var v = to / b;
        var dot = Math.Clamp(Vector3.Dot(u, v), -1f, 1f);
        var angle = MathF.Acos(dot);
        var length = a + ((b - a) * t);
        if (angle < 1e-4f)
        {
            return Vector3.Normalize(Vector3.Lerp(u, v, t)) * length;
        }

        var axis = Vector3.Cross(u, v);
        if (axis.LengthSquared() < 1e-10f)
        {
            // Opposite directions: turn about any axis square to them.
            axis = MathF.Abs(u.Y) < 0.9f ? Vector3.Cross(u, Vector3.UnitY) : Vector3.Cross(u, Vector3.UnitX);
        }

        var turned = Vector3.Transform(u, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
        return turned * length;
    }
}

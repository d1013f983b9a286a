using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zoo.Engine.Physics;

/// <summary>
/// A spring between the two anchors: it pulls when their distance leaves [<see cref="MinDistance"/>,
/// <see cref="MaxDistance"/>]; with both at 0 (the default) the rest length is the distance when built.
/// </summary>
public sealed class SpringJoint : Joint
{
    private float _spring = 10f;
    private float _damper = 0.2f;
    private float _minDistance;
    private float _maxDistance;
    private DistanceLimit? _limit;
    private Vector3 _direction = Vector3.UnitY;

    /// <summary>Stiffness in N/m.</summary>
    public float Spring
    {
        get => _spring;
        set
        {
            _spring = MathF.Max(0f, float.IsFinite(value) ? value : _spring);
            RefreshDrives();
        }
    }

    /// <summary>Damping in N s/m.</summary>
    public float Damper
    {
        get => _damper;
        set
        {
            _damper = MathF.Max(0f, float.IsFinite(value) ? value : _damper);
            RefreshDrives();
        }
    }

    public float MinDistance
    {
        get => _minDistance;
        set
        {
            _minDistance = MathF.Max(0f, value);
            Rebuild();
        }
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set
        {
            _maxDistance = MathF.Max(0f, value);
            Rebuild();
        }
    }

    /// <summary>Kept for callers.</summary>
    public float Tolerance { get; set; } = 0.025f;

    private protected override void Build(World world, JBody b1, JBody b2)
    {
        var a1 = ConnectedAnchorWorld();
        var a2 = AnchorWorld();
        var d0 = Vector3.Distance(a1, a2);
        float lo, hi;
        if (_minDistance == 0f && _maxDistance == 0f)
        {
            lo = hi = d0;
        }
        else
        {
            lo = MathF.Min(_minDistance, _maxDistance);
            hi = MathF.Max(_minDistance, _maxDistance);
        }

        _direction = d0 > 1e-6f ? (a2 - a1) / d0 : Vector3.UnitY;
        _limit = Add<DistanceLimit>(world, b1, b2);
        _limit.Initialize(a1, a2, new LinearLimit(lo - d0, hi - d0));
        RefreshDrives();
    }

    // A moved end point is set on the built limit: the rest length stays what it was at the build, and nothing is
    // re-made (a chain that re-anchors as its ends turn would otherwise rebuild its spring every few steps).
    private protected override bool MoveConnectedAnchor()
    {
        if (_limit == null)
        {
            return false;
        }

        _limit.Anchor1 = ConnectedAnchorWorld();
        return true;
    }

    private protected override bool MoveAnchor()
    {
        if (_limit == null)
        {
            return false;
        }

        _limit.Anchor2 = AnchorWorld();
        return true;
    }

    internal override void RefreshDrives()
    {
        if (_limit == null || World == null)
        {
            return;
        }

        var (softness, bias) = SpringToSolver(_spring, _damper, World.LastStepDelta, World.SubstepCount);
        _limit.Softness = softness;
        _limit.Bias = bias;
        BuiltOwn?.Body?.SetActivationState(true);
    }

    private protected override void Measure(out Vector3 linear, out Vector3 angular)
    {
        linear = _direction * (_limit?.Impulse ?? 0f);
        angular = default;
    }

    private protected override void OnUnbuilt() => _limit = null;
}

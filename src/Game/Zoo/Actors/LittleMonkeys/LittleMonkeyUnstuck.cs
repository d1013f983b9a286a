using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR.Locomotion;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Pathfinding;

/// <summary>
/// Puts a lost monkey back: once a check period, a body fallen below the floor goes at once to the nearest walkable
/// point of the cage floor; a body outside the monkey zone goes there only when two checks in a row find both it and
/// that point out of the player's sight.
/// </summary>
public sealed class LittleMonkeyUnstuck : Component
{
    /// <summary>The navigation graph of the cage floor.</summary>
    public const int CageFloorGraph = 1;

    public float _checkPeriod = 1f;
    public float _heightLessThan = -2f;
    public float _playerLookDot = 0.3f;

    private float _timer;
    private bool _unstuckFlag;
    private Vector3 _home;
    private bool _warnedNoFloor;

    [Inject]
    private ILocomotion _playerLocomotion = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private Zones _zones = null!;

    public bool UnstuckFlag => _unstuckFlag;

    protected override void OnStart() => _home = Body?.Position ?? Transform.Position;

    protected override void OnFixedUpdate()
    {
        if (_timer < _checkPeriod)
        {
            _timer += Time.FixedDeltaTime;
            return;
        }

        _timer = 0f;
        Check();
    }

    /// <summary>One check (the physics step runs it once a period).</summary>
    public void Check()
    {
        var body = Body;
        if (body == null)
        {
            return;
        }

        var position = body.Position;
        if (IsHeightLess())
        {
            MoveToPoint(GetNearestSafePoint(position));
            return;
        }

        if (!_zones.CheckZone(position, ZoneSets.Monkey) && IsPointInPlayerFOV(position))
        {
            var safe = GetNearestSafePoint(position);
            if (IsPointInPlayerFOV(safe))
            {
                if (_unstuckFlag)
                {
                    MoveToPoint(safe);
                }

                _unstuckFlag = true;
                return;
            }
        }

        _unstuckFlag = false;
    }

    public bool IsHeightLess() => Body is { } body && body.Position.Y < _heightLessThan;

    /// <summary>True when the point is out of the player's sight (behind or well to the side of the head's forward).</summary>
    public bool IsPointInPlayerFOV(Vector3 point)
    {
        var head = _playerLocomotion.Rig?.HeadTransform;
        if (head == null)
        {
            return true;
        }

        var d = point - head.Position;
        var length = d.Length();
        var dir = length < 0.00001f ? Vector3.Zero : d / length;
        return Vector3.Dot(head.Forward, dir) < _playerLookDot;
    }

    /// <summary>
    /// The walkable point of the cage floor nearest to the point, searched at the home height (a body far below or
    /// above the floor still finds the floor above or below it); the home point when the floor has none near.
    /// </summary>
    public Vector3 GetNearestSafePoint(Vector3 point)
    {
        var paths = PathfindingService.Of(Host);
        var node = paths?.GetNearest(new Vector3(point.X, _home.Y, point.Z), CageFloorGraph) ?? GraphNode.None;
        if (node.IsValid)
        {
            return node.Position;
        }

        if (!_warnedNoFloor)
        {
            _warnedNoFloor = true;
            Log.Warning($"[LittleMonkeyUnstuck] {Name}: no walkable cage floor near {point}; the monkey goes back to its home point.");
        }

        return _home;
    }

    /// <summary>Places the body at the point, turned toward it, at rest.</summary>
    public void MoveToPoint(Vector3 point)
    {
        var body = Body;
        if (body == null)
        {
            return;
        }

        var d = point - body.Position;
        d.Y = 0f;
        var rotation = d.LengthSquared() > 1e-8f ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z)) : Quat.Euler(0f, Quat.ToEuler(body.Rotation).Y, 0f);
        body.Rotation = rotation;
        body.Position = point;
        body.Transform.Rotation = rotation;
        body.Transform.Position = point;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    private Zoo.Engine.Physics.Rigidbody? Body => _bodyReferences.Rigidbody;
}

using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// Takes a bug out of the scene once it has left its area (an area of a zone kind in <see cref="_areaZoneType"/>)
/// and the player is not looking at it, or when it falls below <see cref="_minHeight"/>; a held or socketed bug stays.
/// </summary>
public sealed class BugZoneChecker : Component
{
    public Pickup? _pickup;
    public Socketable? _socketable;
    public DistanceCheckAgent? _dcsAgent;
    public Transform? _transform;
    public float _minHeight = -1f;
    public BitFlags _areaZoneType;

    private bool _inArea = true;

    [Inject]
    private ILocomotion _playerLocomotion = null!;

    public bool InArea => _inArea;

    protected override void OnCreate()
    {
        _transform ??= Transform;
        _pickup ??= GetComponent<Pickup>();
        _socketable ??= GetComponent<Socketable>();
        _dcsAgent ??= GetComponent<DistanceCheckAgent>();
    }

    protected override void OnEnable()
    {
        _inArea = true;
        if (_dcsAgent != null)
        {
            _dcsAgent.OnAgentInArea += OnAreaEntered;
            _dcsAgent.OnAgentLeaveArea += OnAreaLeft;
        }
    }

    protected override void OnDisable()
    {
        if (_dcsAgent != null)
        {
            _dcsAgent.OnAgentInArea -= OnAreaEntered;
            _dcsAgent.OnAgentLeaveArea -= OnAreaLeft;
        }
    }

    protected override void OnUpdate()
    {
        if (_inArea || (_pickup != null && _pickup.CheckIsGrabbed()) || (_socketable != null && _socketable.IsAttached))
        {
            return;
        }

        var head = _playerLocomotion.Rig.Head;
        var position = _transform!.Position;
        var d = position - head.Position;
        var inView = d.LengthSquared() > 1e-10f && Vector3.Dot(head.Forward, Vector3.Normalize(d)) > 0f;
        if (inView && position.Y > _minHeight)
        {
            return;
        }

        SceneObject.SetActive(false);
    }

    private void OnAreaEntered(DistanceCheckArea area)
    {
        if (_areaZoneType.HasFlagByIndex(area.AreaZoneType.Value))
        {
            _inArea = true;
        }
    }

    private void OnAreaLeft(DistanceCheckArea area)
    {
        if (_areaZoneType.HasFlagByIndex(area.AreaZoneType.Value))
        {
            _inArea = false;
        }
    }
}

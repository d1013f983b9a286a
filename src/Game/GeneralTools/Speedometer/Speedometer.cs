/*
 * Answers speed and direction queries for one object out of the record that SpeedometerSystem
 * keeps for it, measuring nothing itself. Construct supplies the system, OnEnable enters the probe
 * in it and OnDisable takes it out, so Construct has to run before OnEnable for the probe to be
 * registered. The speed and direction properties go through Read, which looks the record up afresh
 * on each call.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace GeneralTools;

/// <summary>
/// A speed probe: registered with the <see cref="SpeedometerSystem"/> while enabled, it reads its object's world and
/// local linear and angular speeds from the system's record (0 until the first measurement).
/// </summary>
public sealed class Speedometer : Component, IStaticListElement
{
    private SpeedometerSystem? _speedometerSystem;
    private PersistentUpdateService? _persistentUpdateService;
    private bool _isDebugInfoShown;

    public bool AddedToList { get; set; }

    /// <summary>
    /// Written by StaticList when it adds, swaps or sorts; the system also uses it as the index
    /// into its parallel stores.
    /// </summary>
    public int ElementIndex { get; set; } = -1;

    public bool IsDebugInfoShown => _isDebugInfoShown;

    public float WorldLinearSpeed => Read().WorldLinearSpeed;

    public float LocalLinearSpeed => Read().LocalLinearSpeed;

    public float WorldAngularSpeed => Read().WorldAngularSpeed;

    public float LocalAngularSpeed => Read().LocalAngularSpeed;

    public float OriginAngularSpeed => Read().OriginAngularSpeed;

    public Vector3 DirectionGlobal => Read().WorldDirection;

    public Vector3 DirectionLocal => Read().LocalDirection;

    public Vector3 AxisAngularSpeed => Read().AxisAngularSpeed;

    [Inject]
    public void Construct(SpeedometerSystem speedometerSystem, PersistentUpdateService persistentUpdateService)
    {
        _speedometerSystem ??= speedometerSystem;
        _persistentUpdateService ??= persistentUpdateService;
    }

    public void ShowDebugInfo() => _isDebugInfoShown = true;

    public void HideDebugInfo() => _isDebugInfoShown = false;

    protected override void OnEnable()
    {
        if (_speedometerSystem is { IsSystemReady: true })
        {
            _speedometerSystem.Register(this);
        }
    }

    protected override void OnDisable()
    {
        if (_speedometerSystem is { IsSystemReady: true })
        {
            _speedometerSystem.Unregister(this);
        }
    }

    /// <summary>
    /// A missing or unready system, an unregistered probe and a record not yet measured all give
    /// the default record.
    /// </summary>
    private SpeedometerData Read() =>
        _speedometerSystem is { IsSystemReady: true } system && system.TryGetData(this, out var data) ? data : default;
}

using System.Numerics;
using VLQ;
using Zoo.Engine;

namespace GeneralTools;

/// <summary>
/// Measures how fast every registered <see cref="Speedometer"/> moves and turns, once per frame before every
/// component of default order, so probe readers see this frame's values.
/// </summary>
[ExecutionOrder(-997)]
public sealed class SpeedometerSystem : Component
{
    /// <summary>Start capacity of the stores (they grow past it).</summary>
    public int _startSpeedometersCapacity = 512;

    private readonly SpeedometerJob _job = new();
    private StaticList<Speedometer> _speedometers = new(1);
    private SwapBackArray<Transform> _transformAccessArray = new(1);
    private SwapBackArray<SpeedometerData> _data = new(1);
    private Pose[] _worldPoses = Array.Empty<Pose>();
    private Pose[] _localPoses = Array.Empty<Pose>();
    private bool _updateScheduled;

    public bool IsSystemReady { get; private set; }

    public int Count => _speedometers.Length;

    public void Init()
    {
        if (IsSystemReady)
        {
            return;
        }

        var capacity = Math.Max(1, _startSpeedometersCapacity);
        _speedometers = new StaticList<Speedometer>(capacity);
        _data = new SwapBackArray<SpeedometerData>(capacity);
        _transformAccessArray = new SwapBackArray<Transform>(capacity);
        IsSystemReady = true;
    }

    public void Register(Speedometer speedometer)
    {
        if (!IsSystemReady || speedometer.AddedToList)
        {
            return;
        }

        var t = speedometer.Transform;
        _speedometers.Add(speedometer);
        _data.Add(new SpeedometerData
        {
            IsValid = false,
            PreviousTime = Time.Time,
            PreviousWorldPosition = t.Position,
            PreviousLocalPosition = t.LocalPosition,
            PreviousWorldRotation = t.Rotation,
            PreviousLocalRotation = t.LocalRotation,
        });
        _transformAccessArray.Add(t);
    }

    public void Unregister(Speedometer speedometer)
    {
        var slot = _speedometers.RemoveSwapBack(speedometer);
        if (slot < 0)
        {
            return;
        }

        _data.RemoveSwapBack(slot);
        _transformAccessArray.RemoveSwapBack(slot);
    }

    /// <summary>Copies the probe's record; false when it is not registered or has no sample yet.</summary>
    public bool TryGetData(Speedometer speedometer, out SpeedometerData data)
    {
        if (!speedometer.AddedToList || (uint)speedometer.ElementIndex >= (uint)_speedometers.Length
            || !ReferenceEquals(_speedometers[speedometer.ElementIndex], speedometer))
        {
            data = default;
            return false;
        }

        data = _data[speedometer.ElementIndex];
        return data.IsValid;
    }

    /// <summary>Forgets every probe and stops measuring until <see cref="Init"/> runs again.</summary>
    public void EraseData()
    {
        IsSystemReady = false;
        _speedometers.Clear();
        _data.Clear();
        _transformAccessArray = new SwapBackArray<Transform>(Math.Max(1, _startSpeedometersCapacity));
    }

    protected override void OnCreate() => Init();

    protected override void OnUpdate() => Measure();

    /// <summary>Samples every probe's pose and measures all probes, finishing before it returns.</summary>
    internal void Measure()
    {
        if (!IsSystemReady)
        {
            return;
        }

        var count = _speedometers.Length;
        if (_worldPoses.Length < count)
        {
            _worldPoses = new Pose[_data.Items.Length];
            _localPoses = new Pose[_data.Items.Length];
        }

        // Transforms cache their world pose lazily, so they are read here on the main thread; the maths runs in the job.
        var transforms = _transformAccessArray.Items;
        for (var i = 0; i < count; i++)
        {
            var t = transforms[i];
            _worldPoses[i] = new Pose(t.Position, t.Rotation);
            _localPoses[i] = new Pose(t.LocalPosition, t.LocalRotation);
        }

        _job.SpeedometerDatas = _data.Items;
        _job.WorldPoses = _worldPoses;
        _job.LocalPoses = _localPoses;
        _job.FixedDeltaTime = Time.FixedDeltaTime;
        _job.Time = Time.Time;
        _updateScheduled = true;
        var batch = Utilities.GetJobBatchSize(count);
        if (count > batch)
        {
            Zoo.Engine.Jobs.RunParallelFor(count, batch, _job.Body);
        }
        else
        {
            for (var i = 0; i < count; i++)
            {
                _job.Execute(i);
            }
        }

        _updateScheduled = false;
    }

    internal bool UpdateScheduled => _updateScheduled;
}

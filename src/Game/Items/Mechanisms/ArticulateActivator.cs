using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>
/// A physical push button or lever on a jointed body with one driven axis: it measures how far it is pushed
/// (<see cref="Progress"/>), switches on at 0.5 and off below 0.3, raises <see cref="OnPress"/> on the way on,
/// softens its spring while on (a click), and can be held pressed from code.
/// </summary>
public sealed class ArticulateActivator : Component
{
    public enum ArticulateType
    {
        Position = 0,
        Rotation = 1,
    }

    public enum ArticulateAxes
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public ArticulateType _articulateType = ArticulateType.Rotation;
    public ArticulateAxes _axes = ArticulateAxes.X;
    public bool _inverted;
    public float _activateThreshold = 0.5f;
    public float _deactivateThreshold = 0.3f;
    public float positionStiffness = 1000f;
    public float positionDamping = 50f;
    public float rotationStiffness = 5f;
    public float rotationDamping = 0.5f;
    public float targetValueStepSpeed = 1f;
    public bool usePhysicClick = true;
    public float physicClickStiffnessMul = 0.5f;
    public bool debugPress;
    private bool _currentState;
    private float progress;
    private bool isForcePressed;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    private IArticulationBody? _articulationBody;
    private float lowerLimit;
    private float upperLimit;
    private float targetValueStep;
    private float lastProgress;
    private UpdateHandle? _updateHandle;
    private readonly List<float> _positions = new(1);
    private Action<float>? _tick;

    public event Action? OnPress;

    public event Action<bool>? OnChangeState;

    public event Action<float>? OnProgressChanged;

    public bool CurrentState => _currentState;

    public float Progress => progress;

    /// <summary>Reads a progress from a raw joint value (tests and tools feed one in place of the body).</summary>
    public Func<float>? RawOverride { get; set; }

    public void ForcePress() => isForcePressed = true;

    public void ForceUnpress() => isForcePressed = false;

    public void Tick(float deltaTime)
    {
        var active = debugPress || isForcePressed;
        if (_articulationBody != null)
        {
            var drive = _articulationBody.XDrive;
            _articulationBody.XDrive = drive with { Target = CalculateTargetValue(active) };
        }

        UpdateProgress();
        if (progress >= _activateThreshold && !_currentState)
        {
            _currentState = true;
            OnChangeState?.Invoke(true);
            OnPress?.Invoke();
        }
        else if (progress < _deactivateThreshold && _currentState)
        {
            _currentState = false;
            OnChangeState?.Invoke(false);
        }

        if (progress != lastProgress)
        {
            OnProgressChanged?.Invoke(progress);
            if (usePhysicClick && _articulationBody != null)
            {
                var m = progress >= _activateThreshold ? physicClickStiffnessMul : 1f;
                var drive = _articulationBody.XDrive;
                _articulationBody.XDrive = drive with { Stiffness = BaseStiffness * m, Damping = BaseDamping * m };
            }
        }

        lastProgress = progress;
    }

    /// <summary>The drive target: the lower limit at rest and the upper one while held pressed (swapped when inverted).</summary>
    public float CalculateTargetValue(bool active)
    {
        // The joint-emulated body's drive is a force drive: it is driven to the end at once.
        var a = active ? 1f : 0f;
        targetValueStep = a;
        var d = _inverted ? 1f - a : a;
        return lowerLimit + ((upperLimit - lowerLimit) * Math.Clamp(d, 0f, 1f));
    }

    public void UpdateProgress()
    {
        float raw;
        if (RawOverride != null)
        {
            raw = RawOverride();
        }
        else if (_articulateType == ArticulateType.Position)
        {
            _positions.Clear();
            _articulationBody?.GetJointPositions(_positions);
            raw = _positions.Count > 0 ? _positions[0] : 0f;
        }
        else
        {
            var euler = Quat.ToEuler(Transform.LocalRotation);
            var angle = _axes switch { ArticulateAxes.X => euler.X, ArticulateAxes.Y => euler.Y, _ => euler.Z };
            angle %= 360f;
            if (angle < 0f)
            {
                angle += 360f;
            }

            raw = angle > 180f ? angle - 360f : angle;
        }

        progress = lowerLimit == upperLimit ? 0f : Math.Clamp((raw - lowerLimit) / (upperLimit - lowerLimit), 0f, 1f);
        if (_inverted)
        {
            progress = 1f - progress;
        }
    }

    /// <summary>Sets the limits without a body (a lever whose joint is not built yet, or a test's).</summary>
    public void SetLimits(float lower, float upper)
    {
        lowerLimit = lower;
        upperLimit = upper;
    }

    protected override void OnCreate()
    {
        _articulationBody = GetComponent<IArticulationBody>();
        _updateHandle = _persistentUpdateService.CreateUpdateHandle(this);
    }

    protected override void OnStart()
    {
        if (_articulationBody != null)
        {
            var drive = _articulationBody.XDrive;
            lowerLimit = drive.LowerLimit;
            upperLimit = drive.UpperLimit;
            _articulationBody.XDrive = drive with { Stiffness = BaseStiffness, Damping = BaseDamping };
        }

        UpdateProgress();
        lastProgress = progress;
    }

    protected override void OnEnable() =>
        _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _tick ??= Tick, _updateHandle!, true);

    protected override void OnDisable() => _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _updateHandle!);

    private float BaseStiffness => _articulateType == ArticulateType.Position ? positionStiffness : rotationStiffness;

    private float BaseDamping => _articulateType == ArticulateType.Position ? positionDamping : rotationDamping;
}

using System.Numerics;
using Input.Scripts.API;
using Player;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Input;
using Zoo.Engine.Rendering;

namespace Input.Scripts;

/// <summary>
/// The desktop facade: keyboard and mouse through the action map "GameControls". Grab (E), Jump (space), Use
/// (left mouse button) and Throw (F) raise the presses; Movement and Point are read every frame.
/// </summary>
[ExecutionOrder(-990)]
public sealed class StandalonePlayerInputFacade : BasePlayerInputFacade
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _readInputCall;

    private PcInputAction _pcInputAction = null!;
    private float _aspectRatio = 16f / 9f;
    private bool _subscribed;
    private PersistentUpdateService _persistentUpdateService = null!;
    private UpdateHandle? _updateHandle;

    public override event Action? GrabPressed;

    public override event Action? JumpPressed;

    public override event Action? HitPressed;

    public override event Action? SprintPressed;

    public override event Action? ThrowPressed;

    /// <summary>
    /// Camera turn per pixel of pointer movement, degrees (the horizontal axis also carries the aspect ratio).
    /// The mouse is a displacement: the same hand movement turns the view by the same angle at any frame rate.
    /// </summary>
    public float _rotationSensetivity = 0.085f;

    public override Vector2 MovementInput { get; protected set; }

    public override Vector2 CameraInput { get; protected set; }

    /// <summary>Always true: the walk and climb states always apply their sprint factor.</summary>
    public override bool IsSprintPressed => true;

    public PcInputAction Actions => _pcInputAction;

    /// <summary>Injection: the dispatcher that reads the input every frame, and the player's copy of the "GameControls" asset.</summary>
    [Inject]
    public void Construct(PersistentUpdateService persistentUpdateService, InputActionAsset gameControls)
    {
        _pcInputAction = new PcInputAction(gameControls);
        _persistentUpdateService = persistentUpdateService;
        _updateHandle = persistentUpdateService?.CreateUpdateHandle(this);
    }

    public float AspectRatio => _aspectRatio;

    public override void Enable()
    {
        if (_persistentUpdateService != null && _updateHandle != null)
        {
            _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _readInputCall ??= ReadInput, _updateHandle, highPriority: true);
        }

        var render = RenderWorld.Of(Host);
        _aspectRatio = render.ScreenHeight > 0 ? (float)render.ScreenWidth / render.ScreenHeight : 1f;
        _pcInputAction.Enable(InputSystem.Of(Host));
        if (_subscribed)
        {
            return;
        }

        _subscribed = true;
        _pcInputAction.Grab.Performed += OnGrab;
        _pcInputAction.Jump.Performed += OnJump;
        _pcInputAction.Use.Performed += OnUse;
        _pcInputAction.Throw.Performed += OnThrow;
    }

    public override void Disable()
    {
        if (_persistentUpdateService != null && _updateHandle != null)
        {
            _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _updateHandle);
        }

        if (_subscribed)
        {
            _subscribed = false;
            _pcInputAction.Grab.Performed -= OnGrab;
            _pcInputAction.Jump.Performed -= OnJump;
            _pcInputAction.Use.Performed -= OnUse;
            _pcInputAction.Throw.Performed -= OnThrow;
        }

        _pcInputAction.Disable();
    }

    private void ReadInput(float deltaTime)
    {
        MovementInput = _pcInputAction.Movement.ReadValue<Vector2>();
        // The body turns by CameraInput times the frame time, so the frame's displacement becomes a rate over
        // this frame: the turn is the pointer movement times the sensitivity, whatever the frame time.
        var point = _pcInputAction.Point.ReadValue<Vector2>();
        var perSecond = deltaTime > 1e-5f ? 1f / deltaTime : 0f;
        CameraInput = new Vector2(point.X * _rotationSensetivity * _aspectRatio, point.Y * _rotationSensetivity) * perSecond;
    }

    protected override void OnDestroy() => _pcInputAction.Dispose();

    private void OnGrab(InputCallbackContext context) => GrabPressed?.Invoke();

    private void OnJump(InputCallbackContext context) => JumpPressed?.Invoke();

    private void OnUse(InputCallbackContext context) => HitPressed?.Invoke();

    private void OnThrow(InputCallbackContext context) => ThrowPressed?.Invoke();

    internal void RaiseSprint() => SprintPressed?.Invoke();
}

/*
 * Turns touch controls into the input events and values of the player facade. Construct supplies
 * the update service and the drag source, and has to run before Enable, which skips whichever of
 * them is missing. Enable attaches the drag handlers, the button listeners and a joystick read;
 * Disable detaches all three. Handlers are added without a check for earlier ones, so each Enable
 * needs its Disable before the next.
 */
using System.Numerics;
using Input.Scripts.API;
using Player;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Input.Scripts;

/// <summary>
/// The phone facade: the HUD's joystick and buttons, and a finger dragged over free screen space for the camera.
/// The HUD directory is found on the facade's own object.
/// </summary>
[ExecutionOrder(-990)]
public sealed class MobilePlayerInputFacade : BasePlayerInputFacade
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _readInputCall;

    /// <summary>
    /// Holds what Enable attached to the buttons, so that Disable can undo it without asking the
    /// HUD for its buttons again.
    /// </summary>
    private readonly List<(UIButton Button, Action Listener)> _listeners = new();
    private DraggingInputs? _draggingInputs;
    private IMobileGameUserInterfaceFacade? _gameUserInterfaceFacade;
    private float _aspectRatio = 16f / 9f;
    private bool _warnedNoHud;
    private PersistentUpdateService _persistentUpdateService = null!;
    private UpdateHandle? _updateHandle;

    public override event Action? GrabPressed;

    public override event Action? JumpPressed;

    public override event Action? HitPressed;

    public override event Action? SprintPressed;

    public override event Action? ThrowPressed;

    /// <summary>Camera turn per pixel dragged (degrees per second per pixel per frame).</summary>
    public float _rotationSensetivity = 5f;

    public override Vector2 MovementInput { get; protected set; }

    public override Vector2 CameraInput { get; protected set; }

    public override bool IsSprintPressed => true;

    public float AspectRatio => _aspectRatio;

    /// <summary>Injection: the dispatcher that reads the joystick every frame, and the camera drag source.</summary>
    [Inject]
    public void Construct(PersistentUpdateService persistentUpdateService, DraggingInputs? draggingInputs)
    {
        _persistentUpdateService = persistentUpdateService;
        // This handle is the key under which Enable registers the joystick read and Disable
        // removes it. Without a service it stays null and both skip that step.
        _updateHandle = persistentUpdateService?.CreateUpdateHandle(this);
        _draggingInputs = draggingInputs;
    }

    internal DraggingInputs? DraggingInputs => _draggingInputs;

    public override void Enable()
    {
        // Looked up once and kept; a lookup that found nothing is tried again at the next Enable.
        _gameUserInterfaceFacade ??= GetComponent<IMobileGameUserInterfaceFacade>();
        var render = RenderWorld.Of(Host);
        // The cast keeps the fraction: 1920 by 1080 gives about 1.78, where integer division would
        // give 1. A height of zero falls back to 1 instead of dividing by it. The ratio is
        // measured only here, so a later change of screen size counts from the next Enable.
        _aspectRatio = render.ScreenHeight > 0 ? (float)render.ScreenWidth / render.ScreenHeight : 1f;
        if (_draggingInputs != null)
        {
            _draggingInputs.OnDrag += HandleDrag;
            _draggingInputs.OnDragStop += HandleDragStop;
        }

        var hud = _gameUserInterfaceFacade;
        if (hud == null)
        {
            if (!_warnedNoHud)
            {
                _warnedNoHud = true;
                Log.Warning($"[MobilePlayerInputFacade] \"{Name}\" has no HUD directory; only the camera drag works");
            }
        }
        else
        {
            Listen(hud.HitButton, () => HitPressed?.Invoke());
            Listen(hud.JumpButton, () => JumpPressed?.Invoke());
            Listen(hud.GrabButton, () => GrabPressed?.Invoke());
            Listen(hud.ThrowButton, () => ThrowPressed?.Invoke());
            // The info button raises the same event as the grab button, so subscribers cannot tell
            // the two apart.
            Listen(hud.InfoButton, () => GrabPressed?.Invoke());
        }

        if (_persistentUpdateService != null && _updateHandle != null)
        {
            _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Regular, _readInputCall ??= ReadInput, _updateHandle, highPriority: true);
        }
    }

    public override void Disable()
    {
        if (_draggingInputs != null)
        {
            _draggingInputs.OnDrag -= HandleDrag;
            _draggingInputs.OnDragStop -= HandleDragStop;
        }

        if (_persistentUpdateService != null && _updateHandle != null)
        {
            _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Regular, _updateHandle);
        }

        foreach (var (button, listener) in _listeners)
        {
            button.OnClick.RemoveListener(listener);
        }

        _listeners.Clear();
    }

    private void ReadInput(float deltaTime)
    {
        // A missing HUD or joystick reads as no movement, so the registered call can run without
        // either.
        var stick = _gameUserInterfaceFacade?.MovementJoystick;
        MovementInput = stick == null ? Vector2.Zero : new Vector2(stick.Horizontal, stick.Vertical);
    }


    /// <summary>
    /// An event can be raised only from inside its declaring class, so other code in the assembly
    /// goes through this method; no button is wired to sprint here.
    /// </summary>
    internal void RaiseSprint() => SprintPressed?.Invoke();

    /// <summary>
    /// A button the HUD lacks is skipped, which leaves the other buttons working.
    /// </summary>
    private void Listen(UIButton? button, Action listener)
    {
        if (button == null)
        {
            return;
        }

        button.OnClick.AddListener(listener);
        _listeners.Add((button, listener));
    }

    /// <summary>
    /// Both axes are scaled by the same aspect ratio. At a sensitivity of 5 on a 16:9 screen, a
    /// drag of 4 pixels gives 4 * 5 * 1.78, about 35.6.
    /// </summary>
    private void HandleDrag(Vector2 delta) =>
        CameraInput = new Vector2(delta.X * _rotationSensetivity * _aspectRatio, delta.Y * _rotationSensetivity * _aspectRatio);

    /// <summary>
    /// CameraInput keeps the value of the last drag event, so without this reset the camera would
    /// go on turning after the finger lifts.
    /// </summary>
    private void HandleDragStop() => CameraInput = Vector2.Zero;
}

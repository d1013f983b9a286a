using System.Numerics;
using Zoo.Engine.UI;

namespace Zoo.Engine.Input;

/// <summary>
/// The host's input: the backend (or a test) writes <see cref="Devices"/>, then calls <see cref="Update"/>
/// once per frame before the frame runs. The update refreshes the keyboard and mouse, reports fingers down,
/// moved and up (touches, and the left mouse button when <see cref="MouseAsFinger"/>), evaluates every
/// enabled action (raising their callbacks), and hands the pointers to the UI event system.
/// Actions are enabled on an explicit input system (<see cref="InputAction.Enable(InputSystem)"/>).
/// </summary>
public sealed class InputSystem
{
    private readonly List<InputAction> _actions = new();
    private readonly List<Finger> _fingers = new();
    private readonly Dictionary<int, Finger> _fingerByTouch = new();
    private readonly Dictionary<string, Func<Vector2>> _controls = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<int> _gone = new();
    private readonly List<InputAction> _evaluating = new();
    private readonly List<int> _touchIds = new();
    private readonly HashSet<int> _uiTouches = new();
    private readonly bool[] _uncapturedPress = new bool[3];
    private Vector2 _primaryTouchDelta;

    private InputSystem(GameHost host)
    {
        Host = host;
    }

    public GameHost Host { get; }

    /// <summary>What the devices report; written by the backend or a test before <see cref="Update"/>.</summary>
    public DeviceState Devices { get; } = new();

    public Keyboard Keyboard { get; } = new();

    public Mouse Mouse { get; } = new();

    /// <summary>The left mouse button also acts as a finger (desktop).</summary>
    public bool MouseAsFinger { get; set; }

    /// <summary>
    /// "&lt;Mouse&gt;/delta" reads zero unless the cursor is captured (desktop: no camera turn while pointing at
    /// menus), and the mouse buttons read up for the game's actions while it is free: the click that captures the
    /// cursor stays no game press until it is released.
    /// </summary>
    public bool MouseLookRequiresCapture { get; set; }

    /// <summary>The cursor is hidden and held in the window; the backend applies it.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>Fingers on the screen, by index.</summary>
    public IReadOnlyList<Finger> ActiveFingers => _fingers;

    public int FrameCount { get; private set; }

    public double Time => Host.Time.RealtimeSinceStartup;

    public event Action<Finger>? FingerDown;

    public event Action<Finger>? FingerMove;

    public event Action<Finger>? FingerUp;

    public static InputSystem Of(GameHost host)
    {
        return host.GetOrAddService(h => new InputSystem(h));
    }

    /// <summary>Processes what <see cref="Devices"/> holds now; call once per frame before the frame runs.</summary>
    public void Update()
    {
        // What the actions' handlers do (press a button, say a line, draw a chance) belongs to this host's game,
        // even though the backend updates input before the host steps its frame.
        using var running = Host.EnterRunning();
        FrameCount++;
        Keyboard.Update(Devices.KeySet, Devices.KeysPressedSinceUpdate);
        Mouse.Update(Devices);
        TrackUncapturedPresses();
        UpdateFingers();

        // Callbacks may enable or disable actions: evaluate the ones attached when the update began.
        _evaluating.Clear();
        _evaluating.AddRange(_actions);
        foreach (var action in _evaluating)
        {
            if (action.Enabled)
            {
                action.Evaluate(this);
            }
        }

        _evaluating.Clear();

        var events = EventSystem.Of(Host);
        if (Devices.HasMouse)
        {
            events.ProcessPointer(-1, Mouse.Position, Mouse.IsDown(MouseButton.Left), Mouse.Scroll);
        }

        var touches = Devices.TouchMap;
        foreach (var (id, pos) in touches)
        {
            events.ProcessPointer(id, pos, true);
            _uiTouches.Add(id);
        }

        _touchIds.Clear();
        foreach (var id in _uiTouches)
        {
            if (!touches.ContainsKey(id))
            {
                _touchIds.Add(id);
            }
        }

        foreach (var id in _touchIds)
        {
            _uiTouches.Remove(id);
            events.RemovePointer(id);
        }

        Devices.ConsumeFrame();
    }

    private void TrackUncapturedPresses()
    {
        for (var i = 0; i < _uncapturedPress.Length; i++)
        {
            if (!Mouse.IsDown((MouseButton)i))
            {
                _uncapturedPress[i] = false;
            }
            else if (MouseLookRequiresCapture && !CursorLocked)
            {
                _uncapturedPress[i] = true;
            }
        }
    }

    private Vector2 GameButton(MouseButton button) =>
        Mouse.IsDown(button) && !_uncapturedPress[(int)button] ? Vector2.UnitX : Vector2.Zero;

    /// <summary>The value of a control path now ("&lt;Keyboard&gt;/w" gives 1 while held; vectors for positions and deltas).</summary>
    public Vector2 ReadControl(string path)
    {
        if (!_controls.TryGetValue(path, out var read))
        {
            read = Resolve(path);
            _controls[path] = read;
        }

        return read();
    }

    internal void Attach(InputAction action)
    {
        if (!_actions.Contains(action))
        {
            _actions.Add(action);
        }
    }

    internal void Detach(InputAction action) => _actions.Remove(action);

    private void UpdateFingers()
    {
        _gone.Clear();
        foreach (var (touchId, finger) in _fingerByTouch)
        {
            var stillDown = touchId == -1
                ? MouseAsFinger && Mouse.IsDown(MouseButton.Left)
                : Devices.TouchMap.ContainsKey(touchId);
            if (!stillDown)
            {
                _gone.Add(touchId);
            }
        }

        foreach (var touchId in _gone)
        {
            var finger = _fingerByTouch[touchId];
            _fingerByTouch.Remove(touchId);
            _fingers.Remove(finger);
            finger.IsActive = false;
            Raise(FingerUp, finger);
        }

        _primaryTouchDelta = Vector2.Zero;
        var touches = Devices.TouchMap;
        if (touches.Count > 0)
        {
            // In touch-id order, so fingers landing together get their indices in a fixed order.
            _touchIds.Clear();
            foreach (var touchId in touches.Keys)
            {
                _touchIds.Add(touchId);
            }

            _touchIds.Sort();
            foreach (var touchId in _touchIds)
            {
                Track(touchId, touches[touchId]);
            }
        }

        if (MouseAsFinger && Mouse.IsDown(MouseButton.Left))
        {
            Track(-1, Devices.MousePosition);
        }

        var primary = PrimaryTouch();
        if (primary != null)
        {
            _primaryTouchDelta = primary.Delta;
        }
    }

    private void Track(int touchId, Vector2 pos)
    {
        if (_fingerByTouch.TryGetValue(touchId, out var finger))
        {
            finger.Delta = pos - finger.ScreenPosition;
            if (finger.Delta != Vector2.Zero)
            {
                finger.ScreenPosition = pos;
                Raise(FingerMove, finger);
            }

            return;
        }

        var index = 0;
        while (_fingers.Exists(f => f.Index == index))
        {
            index++;
        }

        finger = new Finger(index, touchId, pos);
        _fingerByTouch[touchId] = finger;
        _fingers.Add(finger);
        _fingers.Sort((a, b) => a.Index.CompareTo(b.Index));
        Raise(FingerDown, finger);
    }

    // The first real touch (the mouse finger does not drive touchscreen bindings).
    private Finger? PrimaryTouch()
    {
        foreach (var f in _fingers)
        {
            if (!f.IsMouse)
            {
                return f;
            }
        }

        return null;
    }

    private static void Raise(Action<Finger>? handlers, Finger finger)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d(finger);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Finger callback failed");
            }
        }
    }

    private Func<Vector2> Resolve(string path)
    {
        var p = path.Trim().ToLowerInvariant();
        var close = p.IndexOf('>');
        if (!p.StartsWith('<') || close < 0)
        {
            return () => Vector2.Zero;
        }

        var device = p[1..close];
        var control = p[(close + 1)..].TrimStart('/');
        switch (device)
        {
            case "keyboard":
            {
                var keys = KeysFor(control);
                if (keys.Length == 0)
                {
                    Log.Warning($"Input binding {path} names no known key; it never triggers.");
                }

                return () =>
                {
                    foreach (var k in keys)
                    {
                        if (Keyboard.IsDown(k))
                        {
                            return Vector2.UnitX;
                        }
                    }

                    return Vector2.Zero;
                };
            }

            case "mouse":
                return control switch
                {
                    "leftbutton" or "press" => () => GameButton(MouseButton.Left),
                    "rightbutton" => () => GameButton(MouseButton.Right),
                    "middlebutton" => () => GameButton(MouseButton.Middle),
                    "delta" => () => MouseLookRequiresCapture && !CursorLocked ? Vector2.Zero : Mouse.Delta,
                    "position" => () => Mouse.Position,
                    "scroll" => () => Mouse.Scroll,
                    _ => () => Vector2.Zero,
                };
            case "touchscreen":
            case "pointer":
                if (control.EndsWith("position"))
                {
                    return () => PrimaryTouch()?.ScreenPosition ?? (device == "pointer" ? Mouse.Position : Vector2.Zero);
                }

                if (control.EndsWith("delta"))
                {
                    return () => _primaryTouchDelta;
                }

                if (control.EndsWith("press") || control == "touch")
                {
                    return () => PrimaryTouch() != null ? Vector2.UnitX : Vector2.Zero;
                }

                return () => Vector2.Zero;
            default:
                return () => Vector2.Zero;
        }
    }

    private static Key[] KeysFor(string control)
    {
        switch (control)
        {
            case "shift":
                return [Key.LeftShift, Key.RightShift];
            case "ctrl":
                return [Key.LeftCtrl, Key.RightCtrl];
            case "alt":
                return [Key.LeftAlt, Key.RightAlt];
            case "anykey":
                return Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        }

        if (control.Length == 1 && char.IsDigit(control[0]))
        {
            control = "digit" + control;
        }

        foreach (var k in Enum.GetValues<Key>())
        {
            if (k != Key.None && string.Equals(k.ToString(), control, StringComparison.OrdinalIgnoreCase))
            {
                return [k];
            }
        }

        return [];
    }
}

using System.Numerics;

namespace Zoo.Engine.Input;

/// <summary>
/// What the devices report for the coming frame; the backend (or a test) writes it before
/// <see cref="InputSystem.Update"/>. Positions are screen pixels, origin bottom-left, y up. Mouse movement
/// and wheel accumulate until the update consumes them.
/// </summary>
public sealed class DeviceState
{
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _keysPressedSinceUpdate = new();
    private readonly HashSet<Key> _held = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _pressedSinceUpdate = new bool[3];
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<int> _lifted = new();

    public bool HasMouse { get; set; } = true;

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseDelta { get; set; }

    public Vector2 Scroll { get; set; }

    public IReadOnlyCollection<Key> KeysDown => _keys;

    /// <summary>The keys down, as the set itself (walked without boxing an enumerator).</summary>
    internal HashSet<Key> KeySet => _keys;

    /// <summary>The keys that went down at some point since the last update (they may be up again now).</summary>
    internal HashSet<Key> KeysPressedSinceUpdate => _keysPressedSinceUpdate;

    internal Dictionary<int, Vector2> TouchMap => _touches;

    /// <summary>Touch id to position of every finger on the screen now.</summary>
    public IReadOnlyDictionary<int, Vector2> Touches => _touches;

    /// <summary>
    /// Sets a key's state. As with the mouse buttons, a press reported since the last update is kept even when the
    /// release follows before the update (a quick tap on a slow frame), so the update still sees it.
    /// </summary>
    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            _keys.Add(key);
            _keysPressedSinceUpdate.Add(key);
        }
        else if (!_held.Contains(key))
        {
            _keys.Remove(key);
        }
    }

    /// <summary>
    /// Holds a key down for a script that plays the game (a showcase's director) until it lets go: the backend's
    /// report that the physical key is up does not release it, so the hold lasts across frames as a finger's would.
    /// </summary>
    public void HoldKey(Key key, bool down)
    {
        if (down)
        {
            _held.Add(key);
            SetKey(key, true);
        }
        else
        {
            _held.Remove(key);
            _keys.Remove(key);
        }
    }

    public bool IsKeyDown(Key key) => _keys.Contains(key);

    /// <summary>A key pressed and released between two updates (backends that see only the press, not its two edges).</summary>
    public void TapKey(Key key)
    {
        _keysPressedSinceUpdate.Add(key);
        _keys.Remove(key);
    }

    /// <summary>
    /// Sets a button's state. A press reported since the last update is kept even when the release follows
    /// before the update (a touchpad tap shorter than a frame), so the update still sees the click.
    /// </summary>
    public void SetMouseButton(MouseButton button, bool down)
    {
        _buttons[(int)button] = down;
        if (down)
        {
            _pressedSinceUpdate[(int)button] = true;
        }
    }

    /// <summary>A press and release between two updates (backends that see only a click, not its two edges).</summary>
    public void ClickMouseButton(MouseButton button)
    {
        _pressedSinceUpdate[(int)button] = true;
        _buttons[(int)button] = false;
    }

    /// <summary>The button went down at some point since the last update (it may be up again now).</summary>
    public bool WasMouseButtonPressedSinceUpdate(MouseButton button) => _pressedSinceUpdate[(int)button];

    public bool IsMouseButtonDown(MouseButton button) => _buttons[(int)button];

    /// <summary>Moves the mouse to a position, adding the movement to <see cref="MouseDelta"/>.</summary>
    public void MoveMouseTo(Vector2 position)
    {
        MouseDelta += position - MousePosition;
        MousePosition = position;
    }

    public void AddScroll(Vector2 delta) => Scroll += delta;

    public void SetTouch(int id, Vector2 position) => _touches[id] = position;

    public void ReleaseTouch(int id) => _touches.Remove(id);

    /// <summary>Lifts every finger whose id is not in <paramref name="down"/> (the backend's touches of this frame).</summary>
    public void ReleaseTouchesExcept(List<int> down)
    {
        if (_touches.Count == 0)
        {
            return;
        }

        _lifted.Clear();
        foreach (var id in _touches.Keys)
        {
            if (!down.Contains(id))
            {
                _lifted.Add(id);
            }
        }

        foreach (var id in _lifted)
        {
            _touches.Remove(id);
        }
    }

    public void ReleaseAll()
    {
        _keys.Clear();
        _held.Clear();
        _keysPressedSinceUpdate.Clear();
        Array.Clear(_buttons);
        Array.Clear(_pressedSinceUpdate);
        _touches.Clear();
    }

    internal void ConsumeFrame()
    {
        MouseDelta = Vector2.Zero;
        Scroll = Vector2.Zero;
        Array.Clear(_pressedSinceUpdate);
        _keysPressedSinceUpdate.Clear();
    }
}

using System.Numerics;
using Raylib_cs;
using Zoo.Engine.Input;
using Rl = Raylib_cs.Raylib;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Zoo.Engine.Raylib;

/// <summary>
/// Copies raylib's keyboard, mouse and touch state into the input system's device state (y flipped to the
/// bottom-left origin) and applies the input system's cursor capture to the window.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private X11ButtonPresses? _presses;
    private bool _pressesOpened;
    private bool _leftWasDown;
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private readonly List<int> _seen = new();
    private readonly HashSet<Key> _keysFromWindow = new();
    private bool _cursorLocked;
    private bool _first = true;

    public void Poll(InputSystem input)
    {
        var state = input.Devices;
        var height = Rl.GetScreenHeight();
        // Only the keys' edges are copied: a key the window never saw change keeps the state written beside it (the
        // road director's keys in the road showcase), and a key held through a scene load stays held.
        foreach (var (key, rl) in KeyMap)
        {
            if (Rl.IsKeyPressed(rl))
            {
                state.SetKey(key, true);
            }
            else if (Rl.IsKeyReleased(rl) || (state.IsKeyDown(key) && !Rl.IsKeyDown(rl) && _keysFromWindow.Contains(key)))
            {
                state.SetKey(key, false);
            }

            if (Rl.IsKeyDown(rl))
            {
                _keysFromWindow.Add(key);
            }
            else
            {
                _keysFromWindow.Remove(key);
            }
        }

        // Pressed and released again inside this frame: the key's state never showed it, but the press queue did.
        for (var code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
        {
            if (KeyOf((KeyboardKey)code) is { } tapped && !Rl.IsKeyDown((KeyboardKey)code))
            {
                state.TapKey(tapped);
            }
        }

        var mouse = Rl.GetMousePosition();
        var position = new Vector2(mouse.X, height - mouse.Y);
        if (_cursorLocked)
        {
            var d = Rl.GetMouseDelta();
            state.MouseDelta += new Vector2(d.X, -d.Y);
            state.MousePosition = position;
        }
        else
        {
            if (_first)
            {
                state.MousePosition = position;
                _first = false;
            }

            state.MoveMouseTo(position);
        }

        var left = Rl.IsMouseButtonDown(RlMouseButton.Left);
        var presses = Presses()?.TakeLeftPresses() ?? 0;
        if (!left && !_leftWasDown && presses > 0 && Rl.IsWindowFocused() && Rl.IsCursorOnScreen())
        {
            // Pressed and released again inside this frame: raylib saw neither edge.
            state.ClickMouseButton(Zoo.Engine.Input.MouseButton.Left);
        }
        else
        {
            state.SetMouseButton(Zoo.Engine.Input.MouseButton.Left, left);
        }

        _leftWasDown = left;
        state.SetMouseButton(Zoo.Engine.Input.MouseButton.Right, Rl.IsMouseButtonDown(RlMouseButton.Right));
        state.SetMouseButton(Zoo.Engine.Input.MouseButton.Middle, Rl.IsMouseButtonDown(RlMouseButton.Middle));
        var wheel = Rl.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            state.AddScroll(new Vector2(wheel.X, wheel.Y));
        }

        // Real touch screens only: with a mouse, X11 reports no touch points.
        _seen.Clear();
        var count = Rl.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var id = Rl.GetTouchPointId(i);
            var p = Rl.GetTouchPosition(i);
            state.SetTouch(id, new Vector2(p.X, height - p.Y));
            _seen.Add(id);
        }

        state.ReleaseTouchesExcept(_seen);

        input.Update();
        ApplyCursor(input.CursorLocked);
    }

    public void Dispose() => _presses?.Dispose();

    private X11ButtonPresses? Presses()
    {
        if (!_pressesOpened)
        {
            _pressesOpened = true;
            _presses = X11ButtonPresses.TryOpen();
        }

        return _presses;
    }

    /// <summary>Lets go of every key and button (focus lost).</summary>
    public void ReleaseAll(InputSystem input)
    {
        input.Devices.ReleaseAll();
        ApplyCursor(false);
        input.CursorLocked = false;
    }

    private void ApplyCursor(bool locked)
    {
        if (locked == _cursorLocked)
        {
            return;
        }

        _cursorLocked = locked;
        if (locked)
        {
            Rl.DisableCursor();
        }
        else
        {
            Rl.EnableCursor();
        }
    }

    private static Key? KeyOf(KeyboardKey rl)
    {
        foreach (var (key, mapped) in KeyMap)
        {
            if (mapped == rl)
            {
                return key;
            }
        }

        return null;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }

        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Backquote, KeyboardKey.Grave),
        ]);
        return list.ToArray();
    }
}

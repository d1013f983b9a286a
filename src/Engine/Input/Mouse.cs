using System.Numerics;

namespace Zoo.Engine.Input;

/// <summary>The mouse as of the last input update (screen pixels, origin bottom-left).</summary>
public sealed class Mouse
{
    private readonly bool[] _down = new bool[3];
    private readonly bool[] _previous = new bool[3];

    public Vector2 Position { get; private set; }

    public Vector2 Delta { get; private set; }

    public Vector2 Scroll { get; private set; }

    public bool IsDown(MouseButton button) => _down[(int)button];

    public bool WasPressedThisFrame(MouseButton button) => _down[(int)button] && !_previous[(int)button];

    public bool WasReleasedThisFrame(MouseButton button) => !_down[(int)button] && _previous[(int)button];

    internal void Update(DeviceState state)
    {
        Array.Copy(_down, _previous, 3);
        for (var i = 0; i < 3; i++)
        {
            // A press and release inside one frame reads as down for this frame and up on the next, so the
            // click is neither lost to the UI nor to the game.
            var button = (MouseButton)i;
            _down[i] = state.IsMouseButtonDown(button) || (state.WasMouseButtonPressedSinceUpdate(button) && !_previous[i]);
        }

        Position = state.MousePosition;
        Delta = state.MouseDelta;
        Scroll = state.Scroll;
    }
}

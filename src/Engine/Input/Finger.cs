using System.Numerics;

namespace Zoo.Engine.Input;

/// <summary>
/// A finger on the screen. Fingers are numbered from 0 by the order they landed, reusing the lowest free
/// index; on the desktop the left mouse button can act as a finger.
/// </summary>
public sealed class Finger
{
    internal Finger(int index, int touchId, Vector2 position)
    {
        Index = index;
        TouchId = touchId;
        ScreenPosition = position;
        StartScreenPosition = position;
    }

    public int Index { get; }

    /// <summary>The device's id of the touch (-1 for the mouse).</summary>
    public int TouchId { get; }

    public Vector2 ScreenPosition { get; internal set; }

    public Vector2 StartScreenPosition { get; }

    public Vector2 Delta { get; internal set; }

    public bool IsActive { get; internal set; } = true;

    public bool IsMouse => TouchId == -1;
}

using System.Numerics;

namespace Zoo.Engine.UI;

/// <summary>
/// One pointer as the event system sees it: the mouse has id -1, touches their finger index. Positions are
/// screen pixels, origin bottom-left.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId = -1) => PointerId = pointerId;

    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    public int ClickCount { get; internal set; }

    /// <summary>The element the pointer is over (the receiver of enter and exit).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The element that received the press.</summary>
    public SceneObject? PointerPress { get; internal set; }

    public SceneObject? PointerDrag { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

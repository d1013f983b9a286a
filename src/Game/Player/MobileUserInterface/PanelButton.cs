/*
 * Tracks one pointer from press to release and turns its drag into a per-frame movement that
 * callers poll from DragValue. OnPointerDown claims the pointer by id, and drag or release calls
 * from another pointer are dropped. Drag callbacks only store the latest position; OnUpdate
 * subtracts the previous one once per frame.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

/// <summary>A pressable, draggable UI panel; it tints while pressed or hovered and reports its drag per frame in viewport units.</summary>
public sealed class PanelButton : Component,
    IPointerDownHandler, IPointerExitHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler, IEndDragHandler, IPointerEnterHandler
{
    private bool _isPressed;
    private bool _isOverButton;
    private Vector2 _lastSavedDragPosition;
    private Vector2 _newPositionFromDrag;
    private int _activePointerId = int.MinValue;
    private Color _defaultColor = Color.White;
    private Vector2 _dragValue;

    public UIImage? _colorImage;

    public Color _pressedColor = new(0.8f, 0.8f, 0.8f, 1f);

    public event Action<PointerEventData>? Pressed;

    public event Action<PointerEventData>? UnPressed;

    /// <summary>Never raised.</summary>
    public event Action<Vector2>? Dragged;

    public bool HaveColorImage => _colorImage != null;

    public Vector2 DragValue => _dragValue;

    public bool IsPressed => _isPressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        // A second finger must not take over a held panel: the first one's id would be lost and
        // its release ignored.
        if (_isPressed)
        {
            return;
        }

        _isPressed = true;
        _isOverButton = true;
        _activePointerId = eventData.PointerId;
        Pressed?.Invoke(eventData);
        Transform.LocalScale = new Vector3(0.9f);
        Tint(_pressedColor);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _isOverButton = true;
        Tint(_pressedColor);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        // Only the hover flag drops; the press and its pointer id stay, so sliding back in before
        // the release still raises UnPressed.
        _isOverButton = false;
        Tint(_defaultColor);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _activePointerId)
        {
            return;
        }

        if (_isPressed && _isOverButton)
        {
            // Raised before the state is cleared, so handlers still read IsPressed as true. A
            // release outside the panel skips this but still resets everything below.
            UnPressed?.Invoke(eventData);
        }

        _isPressed = false;
        _isOverButton = false;
        _activePointerId = int.MinValue;
        Transform.LocalScale = Vector3.One;
        Tint(_defaultColor);
    }

    public void OnBeginDrag(PointerEventData eventData) => ResetDrag(eventData);

    public void OnEndDrag(PointerEventData eventData) => ResetDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _activePointerId)
        {
            _newPositionFromDrag = ToViewport(eventData.Position);
        }
    }

    protected override void OnCreate()
    {
        if (_colorImage != null)
        {
            _defaultColor = _colorImage.Color;
        }
    }

    protected override void OnDisable() => _isPressed = false;

    protected override void OnUpdate()
    {
        // A move from 0.40 to 0.45 within a frame gives 0.05; with no new drag callback the next
        // frame gives 0, since both positions are then equal.
        _dragValue = _newPositionFromDrag - _lastSavedDragPosition;
        _lastSavedDragPosition = _newPositionFromDrag;
    }

    internal void RaiseDragged(Vector2 value) => Dragged?.Invoke(value);

    private void ResetDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != _activePointerId)
        {
            return;
        }

        _dragValue = Vector2.Zero;
        // Both positions start at the same point, or the next frame would report the jump from
        // where the last drag ended.
        _newPositionFromDrag = ToViewport(eventData.Position);
        _lastSavedDragPosition = _newPositionFromDrag;
    }

    private Vector2 ToViewport(Vector2 screen)
    {
        var render = RenderWorld.Of(Host);
        if (render.MainCamera is { } camera)
        {
            var v = camera.ScreenToViewportPoint(new Vector3(screen, 0f));
            return new Vector2(v.X, v.Y);
        }

        // Without a main camera, pixels are divided by the screen size: x 480 of 1920 gives 0.25.
        // The floor of 1 prevents division by zero.
        return new Vector2(screen.X / Math.Max(1, render.ScreenWidth), screen.Y / Math.Max(1, render.ScreenHeight));
    }

    private void Tint(Color color)
    {
        if (_colorImage != null)
        {
            _colorImage.Color = color;
        }
    }
}

using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.UI;

/// <summary>
/// The camera drag source: follows the first finger that lands outside the blocking UI and reports its movement
/// once per frame (also a zero movement while the finger is held still) until it is lifted.
/// </summary>
public sealed class DraggingInputs : Component
{
    private readonly List<RaycastResult> _positionOverUIResults = new();
    private InputSystem? _input;
    private bool _clicked;
    private bool _dragging;
    private int _touchId = -1;
    private Vector2 _lastPosition;
    private Vector2 _currentPosition;

    /// <summary>Layers of UI elements that block a camera drag from starting.</summary>
    public int UILayermask = 1 << 5;

    /// <summary>Never raised.</summary>
    public event Action<Vector2>? OnDragStart;

    /// <summary>The followed finger's movement this frame, in screen pixels.</summary>
    public event Action<Vector2>? OnDrag;

    /// <summary>The followed finger was lifted.</summary>
    public event Action? OnDragStop;

    public bool IsDragging => _clicked;

    public int TouchId => _touchId;

    public static bool LayerMaskContainsLayer(int layerMask, int layer) => layer is >= 0 and < 32 && (layerMask & (1 << layer)) != 0;

    /// <summary>The same as the followed finger being lifted.</summary>
    public void Clear() => Release();

    /// <summary>Whether any UI element on a blocking layer lies under the screen point.</summary>
    public bool PositionOverUI(Vector2 screenPosition)
    {
        _positionOverUIResults.Clear();
        EventSystem.Of(Host).RaycastAll(new PointerEventData { Position = screenPosition }, _positionOverUIResults);
        foreach (var result in _positionOverUIResults)
        {
            if (result.Object != null && LayerMaskContainsLayer(UILayermask, result.Object.Layer))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A finger went down at a screen position.</summary>
    public void FingerDown(int index, Vector2 position)
    {
        if (_clicked || PositionOverUI(position))
        {
            return;
        }

        _lastPosition = position;
        _currentPosition = position;
        _clicked = true;
        _touchId = index;
    }

    public void FingerMove(int index, Vector2 position)
    {
        if (_clicked && index == _touchId)
        {
            _currentPosition = position;
        }
    }

    public void FingerUp(int index)
    {
        if (_clicked && index == _touchId)
        {
            Release();
        }
    }

    protected override void OnStart()
    {
        _input = InputSystem.Of(Host);
        _input.FingerDown += HandleFingerDown;
        _input.FingerMove += HandleFingerMove;
        _input.FingerUp += HandleFingerUp;
    }

    protected override void OnDestroy()
    {
        if (_input != null)
        {
            _input.FingerDown -= HandleFingerDown;
            _input.FingerMove -= HandleFingerMove;
            _input.FingerUp -= HandleFingerUp;
            _input = null;
        }
    }

    protected override void OnUpdate()
    {
        if (!_clicked)
        {
            return;
        }

        OnDrag?.Invoke(_currentPosition - _lastPosition);
        _lastPosition = _currentPosition;
    }

    internal void RaiseDragStart(Vector2 position) => OnDragStart?.Invoke(position);

    private void Release()
    {
        if (!_clicked)
        {
            return;
        }

        _touchId = -1;
        _clicked = false;
        _dragging = false;
        OnDragStop?.Invoke();
    }

    private void HandleFingerDown(Finger finger) => FingerDown(finger.Index, finger.ScreenPosition);

    private void HandleFingerMove(Finger finger) => FingerMove(finger.Index, finger.ScreenPosition);

    private void HandleFingerUp(Finger finger) => FingerUp(finger.Index);

    internal bool Dragging => _dragging;
}

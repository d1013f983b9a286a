using System.Numerics;

namespace Zoo.Engine.UI;

/// <summary>
/// Turns pointers into UI events. Each frame the input system reports every pointer (the mouse as id -1,
/// touches by finger index) with its position and pressed state; the event system raycasts the UI and sends
/// enter, exit, down, up, click, begin-drag, drag, end-drag and scroll events to the first object, from the hit
/// element up through its parents, that has an enabled handler. A press that turns into a drag gives no click.
/// </summary>
public sealed class EventSystem
{
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly List<Component> _components = new();

    private EventSystem(GameHost host)
    {
        Host = host;
        UI = UISystem.Of(host);
    }

    public GameHost Host { get; }

    public UISystem UI { get; }

    /// <summary>Pixels a pressed pointer must move before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    public SceneObject? CurrentSelected { get; set; }

    public static EventSystem Of(GameHost host)
    {
        var es = host.GetOrAddService(h => new EventSystem(h));
        return es;
    }

    /// <summary>All UI elements under the event's position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => UI.Raycast(eventData.Position, results);

    /// <summary>Whether the pointer (mouse: -1) was over a UI element at its last report.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) =>
        _pointers.TryGetValue(pointerId, out var p) && p.PointerCurrentRaycast.IsValid;

    public bool IsPointerOverUI(Vector2 screenPoint) => UI.RaycastTop(screenPoint).IsValid;

    public PointerEventData? GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out var p) ? p : null;

    /// <summary>Reports one pointer for this frame.</summary>
    public void ProcessPointer(int pointerId, Vector2 position, bool pressed, Vector2 scroll = default)
    {
        if (!_pointers.TryGetValue(pointerId, out var data))
        {
            data = new PointerEventData(pointerId) { Position = position };
            _pointers[pointerId] = data;
        }

        data.Reset();
        data.Delta = position - data.Position;
        data.Position = position;
        data.ScrollDelta = scroll;
        UI.Raycast(position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        data.PointerCurrentRaycast = hit;
        var target = hit.Object;

        UpdateHover(data, target);

        if (pressed && !data.IsPressed)
        {
            data.IsPressed = true;
            data.PressPosition = position;
            data.PointerPressRaycast = hit;
            data.Dragging = false;
            data.ClickCount = 0;
            var down = Execute<IPointerDownHandler>(target, data, (h, e) => h.OnPointerDown(e));
            data.PointerPress = down ?? FindHandler<IPointerClickHandler>(target);
            data.PointerDrag = FindHandler<IDragHandler>(target);
            _clickTarget[pointerId] = FindHandler<IPointerClickHandler>(target);
        }

        if (pressed && data.PointerDrag != null)
        {
            if (!data.Dragging && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
            {
                data.Dragging = true;
                Execute<IBeginDragHandler>(data.PointerDrag, data, (h, e) => h.OnBeginDrag(e));
            }

            if (data.Dragging && data.Delta != Vector2.Zero)
            {
                Execute<IDragHandler>(data.PointerDrag, data, (h, e) => h.OnDrag(e));
            }
        }

        if (!pressed && data.IsPressed)
        {
            Release(data, target);
        }

        if (scroll != Vector2.Zero)
        {
            Execute<IScrollHandler>(target, data, (h, e) => h.OnScroll(e));
        }
    }

    /// <summary>The pointer is gone (a finger lifted): releases it and sends the exit.</summary>
    public void RemovePointer(int pointerId)
    {
        if (!_pointers.TryGetValue(pointerId, out var data))
        {
            return;
        }

        if (data.IsPressed)
        {
            Release(data, data.PointerCurrentRaycast.Object);
        }

        UpdateHover(data, null);
        _pointers.Remove(pointerId);
    }

    private readonly Dictionary<int, SceneObject?> _clickTarget = new();

    private void Release(PointerEventData data, SceneObject? target)
    {
        Execute<IPointerUpHandler>(data.PointerPress, data, (h, e) => h.OnPointerUp(e));
        var clickHandler = FindHandler<IPointerClickHandler>(target);
        _clickTarget.TryGetValue(data.PointerId, out var pressedClick);
        if (!data.Dragging && clickHandler != null && clickHandler == pressedClick)
        {
            data.ClickCount++;
            Execute<IPointerClickHandler>(clickHandler, data, (h, e) => h.OnPointerClick(e));
        }

        if (data.Dragging && data.PointerDrag != null)
        {
            Execute<IEndDragHandler>(data.PointerDrag, data, (h, e) => h.OnEndDrag(e));
        }

        data.IsPressed = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        _clickTarget.Remove(data.PointerId);
    }

    private void UpdateHover(PointerEventData data, SceneObject? target)
    {
        var old = data.PointerEnter;
        if (old == target)
        {
            return;
        }

        var oldExit = old == null || old.IsDestroyed ? null : FindHandler<IPointerExitHandler>(old);
        var newExit = FindHandler<IPointerExitHandler>(target);
        if (oldExit != null && oldExit != newExit)
        {
            Execute<IPointerExitHandler>(oldExit, data, (h, e) => h.OnPointerExit(e));
        }

        var oldEnter = old == null || old.IsDestroyed ? null : FindHandler<IPointerEnterHandler>(old);
        var newEnter = FindHandler<IPointerEnterHandler>(target);
        data.PointerEnter = target;
        if (newEnter != null && newEnter != oldEnter)
        {
            Execute<IPointerEnterHandler>(newEnter, data, (h, e) => h.OnPointerEnter(e));
        }
    }

    /// <summary>The object, from <paramref name="start"/> up through its parents, with an enabled component handling T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is T && c.IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    // Sends the event to every enabled T on the handling object; returns that object.
    private SceneObject? Execute<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var obj = FindHandler<T>(start);
        if (obj == null)
        {
            return null;
        }

        _components.Clear();
        _components.AddRange(obj.Components);
        foreach (var c in _components)
        {
            if (c is T handler && c.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"UI event {typeof(T).Name} on {obj.Name} failed");
                }
            }
        }

        return obj;
    }
}

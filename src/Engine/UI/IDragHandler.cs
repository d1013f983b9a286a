namespace Zoo.Engine.UI;

/// <summary>Receives the event system's Drag events for its element (or a child without its own handler).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

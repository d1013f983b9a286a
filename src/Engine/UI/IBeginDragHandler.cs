namespace Zoo.Engine.UI;

/// <summary>Receives the event system's BeginDrag events for its element (or a child without its own handler).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

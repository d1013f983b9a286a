namespace Zoo.Engine.UI;

/// <summary>Receives the event system's EndDrag events for its element (or a child without its own handler).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

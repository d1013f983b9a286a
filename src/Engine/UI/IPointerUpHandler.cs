namespace Zoo.Engine.UI;

/// <summary>Receives the event system's PointerUp events for its element (or a child without its own handler).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

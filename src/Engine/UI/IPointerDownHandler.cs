namespace Zoo.Engine.UI;

/// <summary>Receives the event system's PointerDown events for its element (or a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

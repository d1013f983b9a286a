namespace Zoo.Engine.UI;

/// <summary>Receives the event system's PointerClick events for its element (or a child without its own handler).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

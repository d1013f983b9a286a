namespace Zoo.Engine.UI;

/// <summary>Receives the event system's PointerEnter events for its element (or a child without its own handler).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

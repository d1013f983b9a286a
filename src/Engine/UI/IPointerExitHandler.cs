namespace Zoo.Engine.UI;

/// <summary>Receives the event system's PointerExit events for its element (or a child without its own handler).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

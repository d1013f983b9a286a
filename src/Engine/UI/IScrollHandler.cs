namespace Zoo.Engine.UI;

/// <summary>Receives the event system's Scroll events for its element (or a child without its own handler).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

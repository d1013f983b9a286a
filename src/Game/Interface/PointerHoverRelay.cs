using Zoo.Engine;
using Zoo.Engine.UI;

namespace Interface;

/// <summary>
/// Hands the pointer's entering and leaving of its element to whatever the scene binds (a widget's hover look),
/// beside the element's own button, which hears the same events.
/// </summary>
public sealed class PointerHoverRelay : Component, IPointerEnterHandler, IPointerExitHandler
{
    public UIEvent OnEnter { get; } = new();

    public UIEvent OnExit { get; } = new();

    public void OnPointerEnter(PointerEventData eventData) => OnEnter.Invoke();

    public void OnPointerExit(PointerEventData eventData) => OnExit.Invoke();
}

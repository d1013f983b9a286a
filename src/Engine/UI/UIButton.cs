namespace Zoo.Engine.UI;

/// <summary>
/// A clickable element: tints its target graphic (the graphic on its own object unless set) while hovered,
/// pressed or not interactable, and invokes <see cref="OnClick"/> on a click. Clicks while not interactable
/// (itself or through a canvas group) do nothing.
/// </summary>
public sealed class UIButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool Interactable { get; set; } = true;

    public UIEvent OnClick { get; } = new();

    public UIGraphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);

    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);

    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);

    public bool IsPressed { get; private set; }

    public bool IsHovered { get; private set; }

    /// <summary>Interactable itself, enabled, and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UISystem.GroupsAllowInteraction(SceneObject);

    public void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    public void OnPointerDown(PointerEventData eventData) => IsPressed = IsInteractable();

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }

    protected internal override void OnLateUpdate()
    {
        var graphic = TargetGraphic ?? SceneObject.GetComponent<UIGraphic>();
        if (graphic != null)
        {
            graphic.TintMultiplier = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
        }
    }
}

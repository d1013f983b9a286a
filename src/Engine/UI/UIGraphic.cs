namespace Zoo.Engine.UI;

/// <summary>Base of visible UI elements: a colour and whether pointer raycasts hit it.</summary>
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Extra tint applied by selectables (pressed, disabled); multiplies <see cref="Color"/>.</summary>
    public Color TintMultiplier { get; set; } = Color.White;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>()!;

    protected internal override void OnAttached()
    {
        if (SceneObject.GetComponent<RectTransform>() == null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }
}

namespace Zoo.Engine.UI;

/// <summary>Clips everything under its object to its rectangle, for drawing and for pointer raycasts.</summary>
public sealed class UIRectMask : Component
{
    protected internal override void OnAttached()
    {
        if (SceneObject.GetComponent<RectTransform>() == null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }
}

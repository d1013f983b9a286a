using Zoo.Engine.Rendering;

namespace Zoo.Engine.UI;

/// <summary>A line or lines of text inside the element's rectangle.</summary>
public sealed class UIText : UIGraphic
{
    public UIText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Width and height of the text in canvas units, as the UI system's text measure gives it.</summary>
    public System.Numerics.Vector2 PreferredSize => UISystem.Of(Host).MeasureText(Text, FontSize);
}

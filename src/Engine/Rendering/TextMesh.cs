namespace Zoo.Engine.Rendering;

/// <summary>Text placed in the world at its object, always facing the camera.</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";

    /// <summary>Nominal font size; the line height in metres is <see cref="CharacterSize"/> × FontSize / 100.</summary>
    public int FontSize { get; set; } = 20;

    public float CharacterSize { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Height of one line in metres (before the object's scale).</summary>
    public float LineHeight => CharacterSize * FontSize / 100f;

    protected internal override void OnEnable() => RenderWorld.Of(Host).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Host).Remove(this);
}

namespace Zoo.Engine.Rendering;

/// <summary>Text placed in the world at its object, always facing the camera.</summary>
public sealed class TextMesh : Component
{
    private string _visibleSource = "";
    private int _visibleCount = int.MaxValue;
    private string _visible = "";

    public string Text { get; set; } = "";

    /// <summary>How many leading characters of <see cref="Text"/> show (a letter-by-letter reveal); all by default.</summary>
    public int MaxVisibleCharacters { get; set; } = int.MaxValue;

    /// <summary>The part of <see cref="Text"/> that shows; cut again only when the text or the count has changed.</summary>
    public string VisibleText
    {
        get
        {
            var text = Text ?? "";
            var count = Math.Max(0, MaxVisibleCharacters);
            if (!ReferenceEquals(text, _visibleSource) || count != _visibleCount)
            {
                _visibleSource = text;
                _visibleCount = count;
                _visible = count >= text.Length ? text : text[..count];
            }

            return _visible;
        }
    }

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

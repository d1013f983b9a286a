using System.Text;
using Zoo.Engine;
using Zoo.Engine.UI;

namespace Quests;

/// <summary>
/// Draws the elephant's speech in the HUD: the bubble panel is shown while the elephant has something to say, and
/// its label shows the part of the phrase revealed so far. Each phrase is wrapped once to the label's width, so the
/// lines do not jump while the characters appear. Put it on an object that stays active (the HUD canvas).
/// </summary>
public sealed class ElephantSpeechBubbleView : Component
{
    private ElephantSpeechBubble? _subscribed;
    private string _source = string.Empty;
    private string _wrapped = string.Empty;
    private Func<string, float>? _measureLine;
    private float _measureSize;

    /// <summary>The speech to show.</summary>
    public ElephantSpeechBubble? Bubble { get; set; }

    /// <summary>The bubble's panel, shown while there is text.</summary>
    public SceneObject? Panel { get; set; }

    /// <summary>The label inside the panel.</summary>
    public UIText? Label { get; set; }

    /// <summary>The text as drawn (revealed part, wrapped).</summary>
    public string ShownText => Label?.Text ?? string.Empty;

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/> by turning spaces into line
    /// breaks, so every character keeps its index. A single word wider than the line stays whole.
    /// </summary>
    public static string Wrap(string text, float width, Func<string, float> measure)
    {
        ArgumentNullException.ThrowIfNull(measure);
        if (string.IsNullOrEmpty(text) || !(width > 0f))
        {
            return text ?? string.Empty;
        }

        var result = new StringBuilder(text);
        var lineStart = 0;
        var lastSpace = -1;
        for (var i = 0; i <= text.Length; i++)
        {
            var end = i == text.Length || text[i] == ' ' || text[i] == '\n';
            if (!end)
            {
                continue;
            }

            if (lastSpace >= lineStart && measure(text[lineStart..i]) > width)
            {
                result[lastSpace] = '\n';
                lineStart = lastSpace + 1;
            }

            if (i < text.Length && text[i] == '\n')
            {
                lineStart = i + 1;
                lastSpace = -1;
            }
            else
            {
                lastSpace = i;
            }
        }

        return result.ToString();
    }

    protected override void OnStart()
    {
        Subscribe();
        Refresh();
    }

    protected override void OnLateUpdate()
    {
        if (_subscribed != Bubble)
        {
            Subscribe();
        }

        Refresh();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        _subscribed = Bubble;
        if (_subscribed != null)
        {
            _subscribed.TextChanged += OnTextChanged;
        }

        OnTextChanged(Bubble?.Text ?? string.Empty);
    }

    private void Unsubscribe()
    {
        if (_subscribed != null)
        {
            _subscribed.TextChanged -= OnTextChanged;
            _subscribed = null;
        }
    }

    private void OnTextChanged(string text)
    {
        _source = text ?? string.Empty;
        var width = Label?.RectTransform.Size.X ?? 0f;
        _measureSize = Label?.FontSize ?? 24f;
        _wrapped = Wrap(_source, width, _measureLine ??= MeasureLine);
    }

    // Bound once: the bubble clearing itself raises a text change in a frame, which must not build a delegate.
    private float MeasureLine(string line) => UISystem.Of(Host).MeasureText(line, _measureSize).X;

    private void Refresh()
    {
        var visible = Bubble?.VisibleText ?? string.Empty;
        var show = (Bubble?.Text.Length ?? 0) > 0;
        if (Panel != null && Panel.ActiveSelf != show)
        {
            Panel.SetActive(show);
        }

        if (Label != null)
        {
            var count = Math.Min(visible.Length, _wrapped.Length);
            Label.Text = _wrapped.Length == _source.Length ? _wrapped[..count] : visible;
        }
    }
}

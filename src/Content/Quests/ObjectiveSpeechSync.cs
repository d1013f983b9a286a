using Quests;

namespace Zoo.Content.Quests;

/// <summary>
/// The objective bar's text, kept in step with the elephant's bubble: when the bar moves on to the next task, a
/// bubble still showing the previous task's description (the bar's old text) is cleared, so the bar and the bubble
/// never give two different tasks. Other lines (praise, the briefing) are left to hide once read.
/// </summary>
public sealed class ObjectiveSpeechSync : IQuestTextLabel
{
    private readonly IQuestTextLabel _bar;
    private readonly ElephantSpeechBubble? _bubble;

    public ObjectiveSpeechSync(IQuestTextLabel bar, ElephantSpeechBubble? bubble)
    {
        ArgumentNullException.ThrowIfNull(bar);
        _bar = bar;
        _bubble = bubble;
    }

    public string Text
    {
        get => _bar.Text;
        set
        {
            var old = _bar.Text ?? string.Empty;
            if (value != old && old.Length > 0 && _bubble != null && !_bubble.IsDestroyed && _bubble.Text == old)
            {
                _bubble.Clear();
            }

            _bar.Text = value;
        }
    }
}

using Zoo.Engine;
using Zoo.Engine.UI;

namespace Quests;

/// <summary>
/// A quest text drawn by a HUD text element: what listeners write goes into <see cref="Label"/>, and
/// <see cref="Panel"/> (the element's backing, optional) is shown only while there is text.
/// </summary>
public sealed class UIQuestTextLabel : Component, IQuestTextLabel
{
    private string _text = string.Empty;

    public UIText? Label { get; set; }

    public SceneObject? Panel { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? string.Empty;
            if (Label != null)
            {
                Label.Text = _text;
            }

            if (Panel != null && Panel.ActiveSelf != (_text.Length > 0))
            {
                Panel.SetActive(_text.Length > 0);
            }
        }
    }
}

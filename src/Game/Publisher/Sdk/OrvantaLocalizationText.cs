using Zoo.Engine;
using Zoo.Engine.UI;

namespace OrvantaSpace;

/// <summary>Fills its text widget with the SDK text of <see cref="key"/> when it is created.</summary>
public sealed class OrvantaLocalizationText : Component
{
    public string key = string.Empty;

    public TextTransformation textTransformation = TextTransformation.AsIs;

    public UIText? textComponent;

    protected override void OnCreate() => Refresh();

    /// <summary>Sets the widget's text from the SDK texts (as on creation).</summary>
    public void Refresh()
    {
        var text = OrvantaManager.GetLocalizedText(key);
        text = textTransformation switch
        {
            TextTransformation.ToLower => text.ToLowerInvariant(),
            TextTransformation.ToUpper => text.ToUpperInvariant(),
            _ => text,
        };

        textComponent ??= GetComponent<UIText>();
        if (textComponent is null)
        {
            Log.Error("No Text component attached!!");
            return;
        }

        textComponent.Text = text;
    }
}

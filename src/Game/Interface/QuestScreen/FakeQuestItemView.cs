using Zoo.Engine;
using Zoo.Engine.UI;

namespace Interface;

/// <summary>A numbered placeholder card after the real quests: quests still to come.</summary>
public class FakeQuestItemView : Component
{
    public Transform? container;
    public Transform? animationTarget;
    public UIText? questIndexText;

    public Transform? AnimationTarget => animationTarget;

    public void Initialize(int questIndex)
    {
        container?.SceneObject.SetActive(false);
        if (questIndexText != null)
        {
            questIndexText.Text = questIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The special reward has flown onto this card.</summary>
    public void OnItemFlyIn() => container?.SceneObject.SetActive(true);
}

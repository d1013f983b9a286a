using Zoo.Engine.UI;

namespace Publisher;

/// <summary>One promoted app as authored in the scene: its id, picture, store link and the quest index after which it is offered.</summary>
public readonly record struct CrossPromoRecord(string id, Sprite? crossPromoSprite, string url, int questIndex)
{
    public string Id => id;

    public Sprite? CrossPromoSprite => crossPromoSprite;

    public string Url => url;

    public int QuestIndex => questIndex;
}

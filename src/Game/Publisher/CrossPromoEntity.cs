using Zoo.Engine.UI;

namespace Publisher;

/// <summary>One cross-promotion offer as used at run time.</summary>
public readonly record struct CrossPromoEntity(string Id, Sprite? CrossPromoSprite, string Url, int QuestIndex);

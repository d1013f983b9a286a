using Zoo.Engine;

namespace Quests;

/// <summary>A plain text holder that quest listeners write into, for the HUD to draw.</summary>
public sealed class QuestTextLabel : Component, IQuestTextLabel
{
    public string Text { get; set; } = string.Empty;
}

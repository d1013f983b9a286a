namespace Quests;

/// <summary>A text element that quest listeners write into.</summary>
public interface IQuestTextLabel
{
    string Text { get; set; }
}

namespace Quests;

/// <summary>A character's head as a quest lets it glow: a shader float on the head's own material.</summary>
public interface IQuestHeadGlow
{
    void SetHeadGlow(string property, float value);
}

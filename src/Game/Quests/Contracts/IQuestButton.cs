using Zoo.Engine;

namespace Quests;

/// <summary>A pressable world button as the button task sees it.</summary>
public interface IQuestButton
{
    Transform Transform { get; }

    event Action? OnPress;
}

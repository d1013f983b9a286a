using Zoo.Engine;

namespace Quests.StandIns;

/// <summary>A world button that raises <see cref="OnPress"/> when <see cref="Press"/> is called.</summary>
public sealed class SimpleWorldButton : Component, IQuestButton
{
    public event Action? OnPress;

    public void Press() => OnPress?.Invoke();
}

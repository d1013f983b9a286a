using Veltrane.Zoo;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>What <see cref="QuestSystemSetup.Create"/> made, for the scene's builder (injected members fill only when the scene starts).</summary>
public sealed record QuestSystemParts(
    QuestSceneServices Services,
    NewQuestSystem System,
    QuestTimerService Timer,
    TaskEventCollector TaskEvents,
    PickupListenerService PickupListener);

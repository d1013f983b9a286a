using Zoo.Content.Actors;
using Zoo.Content.Interaction;
using Zoo.Content.Props;
using Zoo.Content.Quests;

namespace Zoo.Content.Scenes;

/// <summary>What the zoo's builders made, for a scene built on the zoo (a showcase watching the road).</summary>
public sealed record ZooSceneParts(
    ZooSceneInstaller Installer,
    ZooInteractionServices Interaction,
    ZooSocketProps.Parts Props,
    Veltrane.Actors.ActorPooling Characters,
    ZooElephant.Parts Elephant,
    ZooQuestLayer Quests)
{
    /// <summary>The quest screen the HUD's quest button and the quest keys open.</summary>
    public global::Interface.QuestScreen? QuestScreen { get; init; }
}

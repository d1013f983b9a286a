using OrvantaSpace;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Showcases;

/// <summary>
/// The zoo as the game loads it, with a director playing the elephant's whole quest line through the input device and
/// claiming each reward on the quest screen. The stand-in ads count down one second instead of five: a wait skipped,
/// nothing else changed.
/// </summary>
public static class QuestsShowcaseScene
{
    public const string Name = "QuestsShowcase";

    public const float AdSeconds = 1f;

    public static ZooSceneParts Build(Scene scene, PlayerControls controls = PlayerControls.Desktop)
    {
        var parts = ZooScene.BuildParts(scene, controls);
        if (OrvantaServices.Outside?.Mediation is { } mediation)
        {
            mediation.AdSeconds = AdSeconds;
        }

        scene.CreateObject("Quests Showcase Director").AddComponent<QuestsShowcaseDirector>().parts = parts;
        return parts;
    }
}

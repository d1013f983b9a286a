using GeneralTools;
using Interface;
using Zoo.Content.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;

namespace Zoo.Content.World;

/// <summary>
/// The zoo's level reset: after the player's death (and when a quest that asks for it starts) the loose items go
/// back to their pools, the officers leave their fights, and whoever is inside an enclosure is put back on a viewing
/// point and walks off.
/// </summary>
public static class ZooLevelReset
{
    public static LevelResetService Add(Scene scene, ZooSceneInstaller zoo)
    {
        var reset = scene.CreateObject("Level Reset").AddComponent<LevelResetService>();
        reset._actorTypesToReset = BitFlags.Of(ActorKind.Police, ActorKind.Swat);
        return zoo.Bind(reset);
    }
}

using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Scenes;

/// <summary>The zoo: the player's cage, the enclosures and the player (see <see cref="ZooWorld"/>).</summary>
public static class ZooScene
{
    public static void Build(Scene scene) => ZooWorld.Build(scene);
}

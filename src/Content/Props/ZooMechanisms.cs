using Veltrane.Zoo;
using Zoo.Content.Interaction;
using Zoo.Content.Scenes;
using Zoo.Content.Sounds;
using Zoo.Engine;

namespace Zoo.Content.Props;

/// <summary>
/// The cage's mechanisms, once the quest props exist: the food machine (its water is the WATER button's), the clang of
/// the front bars, and the knock of the crates.
/// </summary>
public static class ZooMechanisms
{
    public sealed record Parts(FoodMachine.Parts FoodMachine, CageSound CageSound);

    public static Parts Add(Scene scene, ZooSceneInstaller zoo, ZooInteractionServices interaction, Interface.WorldButton waterButton)
    {
        var machine = FoodMachine.Build(scene, waterButton);
        var bars = zoo.CageBars.SceneObject;
        var cage = bars.AddComponent<CageSound>();
        cage._hitReciever = zoo.CageBars;
        cage._hitSound = ItemSounds.Clang();
        foreach (var crate in interaction.Crates)
        {
            crate.AddComponent<HitSound>();
        }

        return new Parts(machine, cage);
    }
}

using Veltrane.Voicelines;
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
    /// <summary>The lever stands on the floor before the food machine; pulling it drops food, like the FOOD button.</summary>
    public static readonly System.Numerics.Vector3 LeverPosition = new(World.ZooLayout.HalfWidth - 1.1f, 0f, 1.1f);

    /// <summary>The push button beside it opens the water, like the WATER button.</summary>
    public static readonly System.Numerics.Vector3 PushButtonPosition = new(World.ZooLayout.HalfWidth - 1.1f, 0f, 1.8f);

    public sealed record Parts(FoodMachine.Parts FoodMachine, CageSound CageSound, ArticulateActivator Lever, ArticulateActivator PushButton);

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

        var facing = Zoo.Engine.Quat.Euler(0f, -90f, 0f);
        var lever = Levers.Lever(scene, LeverPosition, facing);
        lever.OnPress += machine.Spawner.OnFoodPress;
        var push = Levers.PushButton(scene, PushButtonPosition, facing);
        push.OnPress += machine.Spawner.OnWaterState;
        Commented(lever, VoicePrompt.LeverPulled);
        Commented(push, VoicePrompt.ButtonPressed);
        return new Parts(machine, cage, lever, push);
    }

    /// <summary>A bystander says <paramref name="prompt"/> when the mechanism is worked.</summary>
    private static void Commented(ArticulateActivator mechanism, VoicePrompt prompt)
    {
        var trigger = mechanism.SceneObject.AddComponent<ButtonVoicelineTrigger>();
        trigger.buttonTrigger = mechanism;
        trigger.voicelineName = prompt;
    }
}

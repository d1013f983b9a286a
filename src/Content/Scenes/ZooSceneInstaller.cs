using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Content.Scenes;

/// <summary>
/// The zoo scene's bindings, on its scene context: the builders of the zoo hand it the services they make (the
/// dispatcher, the distance checks, the overlap factories, the audio manager, the info button, the pools, the quest
/// layer and its neighbours), and it binds the neighbours that do not exist yet to explicit null objects. The
/// player's own components are bound in the player's object context.
/// </summary>
public sealed class ZooSceneInstaller : SceneInstaller
{
    /// <summary>The scene's context, where this installer sits.</summary>
    public SceneContext Context { get; internal set; } = null!;

    /// <summary>The player, as the world builder placed it.</summary>
    public SceneObject Player { get; internal set; } = null!;

    /// <summary>The controls the player was built with (the prompts name their keys or buttons).</summary>
    public World.PlayerControls Controls { get; internal set; }

    /// <summary>The demonstration visitor standing in the player's cage.</summary>
    public Veltrane.Actors.ActorBase? DemoCharacter { get; internal set; }

    /// <summary>The front bars of the player's cage: one kinematic body with a hit receiver.</summary>
    public HitReciever CageBars { get; internal set; } = null!;

    /// <summary>The interaction core's services and the loose items, as the interaction builder made them.</summary>
    public Interaction.ZooInteractionServices? Interaction { get; internal set; }

    /// <summary>The socket props: the shelf, the dummy and the item rack.</summary>
    public Props.ZooSocketProps.Parts? Props { get; internal set; }

    /// <summary>The cage's mechanisms: the food machine, the bars' clang, the lever and the push button.</summary>
    public Props.ZooMechanisms.Parts? Mechanisms { get; internal set; }

    /// <summary>The cage's creatures and droppings (set once the zoo is built).</summary>
    public Props.ZooCreatures.Parts? Creatures { get; internal set; }

    /// <summary>The scene's distance check system.</summary>
    public GeneralTools.DistanceCheckSystem DistanceChecks { get; internal set; } = null!;

    /// <summary>Puts the zoo's scene context with its installer into <paramref name="scene"/>.</summary>
    public static ZooSceneInstaller Create(Scene scene)
    {
        var obj = scene.CreateObject("Scene Context");
        var context = obj.AddComponent<SceneContext>();
        var installer = obj.AddComponent<ZooSceneInstaller>();
        installer.Context = context;
        return installer;
    }
}

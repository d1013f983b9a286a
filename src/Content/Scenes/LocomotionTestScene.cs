using System.Numerics;
using Veltrane.Actors;
using Zoo.Content.Clips;
using Zoo.Content.Rigs;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Zoo.Content.Scenes;

/// <summary>
/// The developers' locomotion bench ("--scene locomotion"): a bare human body on a floor with the locomotion tester
/// walking it to a target, and a second body under the animation speed tester walking along a fixed line.
/// </summary>
public static class LocomotionTestScene
{
    public const string Name = "locomotion";

    public static readonly Vector3 TargetPosition = new(3f, 0f, 6f);

    public static void Build(Scene scene)
    {
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        PlaceholderKit.AddCamera(scene, new Vector3(0f, 3f, -5f), new Vector3(1f, 0.9f, 3f), new Color(0.6f, 0.76f, 0.95f));
        PlaceholderKit.AddSun(scene, new Vector3(50f, 150f, 0f));

        var target = scene.CreateObject("Target");
        target.Transform.Position = TargetPosition;
        var body = Body(scene, "TestBody", Vector3.Zero);
        var tester = body.AddComponent<LocomotionTester>();
        tester._target = target.Transform;

        var speed = Body(scene, "SpeedBody", new Vector3(-3f, 0f, 0f));
        speed.GetComponent<CharacterRig>()!.Animator.SceneObject.AddComponent<AnimationSpeedTester>();
    }

    /// <summary>A bare body: the human rig with its own container, an always visible culling module and the animator module.</summary>
    public static SceneObject Body(Scene scene, string name, Vector3 position)
    {
        var root = scene.CreateObject(name);
        root.SetActive(false);
        root.Transform.Position = position;
        root.AddComponent<ObjectContext>();
        var installer = root.AddComponent<ActorInstaller>();
        root.AddComponent<PlainActor>()._actorInstaller = installer;
        root.AddComponent<StateMachineModule>();
        var rig = HumanRig.Build(root, HumanLook.Visitor, TesterController());
        root.AddComponent<ActorCullingModule>().alwaysVisible = true;
        root.AddComponent<AnimatorModule>()._animator = rig.Animator;
        root.SetActive(true);
        return root;
    }

    /// <summary>The characters' controller, whose turns also answer triggers named as the turn states.</summary>
    private static AnimatorController TesterController()
    {
        var controller = HumanoidControllers.Actor();
        var layer = controller.Layers[0];
        foreach (var turn in new[] { "TurnToMove", "TurnToIdle" })
        {
            controller.AddParameter(turn, AnimatorControllerParameterType.Trigger);
            layer.AddAnyStateTransition(layer.States.First(s => s.Name == turn)).WithDuration(0.1f).AddCondition(AnimatorConditionMode.If, turn);
        }

        return controller;
    }
}

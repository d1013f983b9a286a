using System.Numerics;
using Veltrane.Actors;
using Zoo.Content.World;
using Zoo.Engine;

namespace Zoo.Content.Actors;

/// <summary>
/// The demonstration character: a visitor of the scene itself standing inside the player's cage, where bananas and
/// crates reach it. It idles with its gaze active, drops as a ragdoll at a strong head hit, lies until it has been
/// still for a while, and gets up looking sad.
/// </summary>
public static class DemoCharacter
{
    public static readonly Vector3 Position = new(2.6f, 0f, ZooLayout.Depth * 0.5f - 1.2f);
    public static readonly Quaternion Rotation = Quat.Euler(0f, -65f, 0f);

    public static ActorBase Build(Scene scene)
    {
        var root = ActorTemplates.SceneVisitor.Instantiate(scene, Position, Rotation);
        root.Name = "DemoVisitor";
        root.SetActive(false);
        var states = scene.CreateObject("States", root.Transform);
        states.AddComponent<ActorDemoIdleState>();
        states.AddComponent<ActorDemoWalkState>();
        states.AddComponent<ActorDemoKnockoutState>();
        states.AddComponent<ActorDemoStandupState>();
        root.GetComponent<StateMachineModule>()!._firstState = ActorStates.Idle;
        var actor = root.GetComponent<ActorBase>()!;
        root.SetActive(true);
        return actor;
    }
}

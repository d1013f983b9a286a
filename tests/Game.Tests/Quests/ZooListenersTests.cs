/*
 * Builds the complete zoo in a headless host and checks that hits on a visitor's body and head,
 * and a grab and release of the elephant's trunk, arrive at the quest hub. Handlers on the hub
 * write each report to one list, which is compared as a whole at the end, so order and surplus
 * reports count too.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Game.Tests.Quests;

/// <summary>The zoo's characters as built: their quest listeners report to the zoo's one hub.</summary>
public sealed class ZooListenersTests
{
    [Fact]
    public void A_zoo_visitor_reports_item_hits_on_its_body_and_head_and_the_elephant_its_trunk_grab_while_idle()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop));
        host.StepFrames(30);
        var scene = host.Scene;
        var hub = scene.FindObjectOfType<TaskEventCollector>()!;
        var heard = new List<string>();
        hub.OnHitActor += k => heard.Add("hit " + k.GetEntryName());
        hub.OnHitActorBone += (k, a, b) => heard.Add($"bone {k.GetEntryName()} {(HumanBone)b}");
        hub.OnGrabActor += (k, a) => heard.Add("grab " + k.Value);
        hub.OnDropActor += (k, a) => heard.Add("drop " + k.Value);

        var listeners = new List<TaskHitBodyPartListenerModule>();
        scene.FindObjectsOfType(listeners, false);
        // Takes the first listener that is active and enabled; First throws if the zoo has none.
        var visitor = listeners.First(l => l.IsActiveAndEnabled).SceneObject;
        var references = visitor.GetComponent<BodyReferencesModule>()!;
        var banana = scene.CreateObject("Thrown banana");
        // This item is made by hand and not taken from a pool, so its kind is set directly; the
        // reports must name it.
        banana.AddComponent<PickupPoolingItem>()._itemType = PickupKind.Banana;
        references._bodyHitReciever!.Hits[0].Hit(banana, Vector3.Zero, Vector3.One);
        references._headHitReciever!.Hits[0].Hit(banana, Vector3.Zero, Vector3.One);

        var elephant = scene.FindObjectOfType<Veltrane.Zoo.Actors.Elephant>()!;
        var grab = elephant.GetComponent<TaskGrabActorListener>()!;
        Assert.NotEmpty(grab.Pickups);
        var segment = ((PickupGrabEvents)grab.Pickups[0]).Pickup;
        // ToList copies the listeners first, so one that unsubscribes while being called can't
        // disturb the loop.
        foreach (var listener in segment.OnGrabEvent.ToList())
        {
            listener();
        }

        foreach (var listener in segment.OnDropEvent.ToList())
        {
            listener();
        }

        var kind = (int)ActorKind.Elephant;
        Assert.Equal(new[] { "hit Banana", "bone Banana Head", "grab " + kind, "drop " + kind }, heard);
    }
}

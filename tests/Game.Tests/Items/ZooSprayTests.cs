/*
 * Sprays a crate in the full zoo with a fire gun and a cream can at the same time, then checks
 * that fire and foam both appeared. The local helper Hold takes each item from the pickup pool,
 * fixes it in the air beside the crate and puts it in the player's grip. Both are then used for
 * the same 1.2 seconds.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Items;

/// <summary>The fire gun and the cream can in the zoo as the game builds it: its particle pool, its foam and its crates.</summary>
public sealed class ZooSprayTests
{
    [Fact]
    public void In_the_zoo_a_held_fire_gun_lights_a_crate_and_the_cream_can_covers_it_in_foam()
    {
        // A fixed seed makes the host's random numbers repeat from run to run, which keeps the
        // counts below stable.
        using var host = new HeadlessHost(seed: 3);
        host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop));
        host.StepFrames(30);
        var pool = host.Scene.FindObjectOfType<PickupPooling>()!;
        var bodies = new List<Rigidbody>();
        host.Scene.FindObjectsOfType(bodies);
        var crate = bodies.First(b => b.SceneObject.Name.StartsWith("Crate", StringComparison.Ordinal));
        var grabber = host.Scene.FindObjectOfType<NonVrHandsGrabber>()!;

        T Hold<T>(PickupKind kind, float height) where T : Component
        {
            Assert.True(pool.TryGet(kind, out var item, true));
            var body = item!.SceneObject.GetComponent<Rigidbody>()!;
            // Kinematic, so the item hangs where it is put. With no rotation it faces along
            // positive Z, toward the crate one unit ahead.
            body.IsKinematic = true;
            body.Position = crate.Position + new Vector3(0f, height, -1f);
            body.Rotation = Quaternion.Identity;
            item.SceneObject.GetComponent<Pickup>()!.MainGrip!.GrabRight(grabber);
            return item.SceneObject.GetComponent<T>()!;
        }

        var gun = Hold<Firegun>(PickupKind.Firegun, 0.1f);
        // Held half a unit above the gun, so the two items do not overlap.
        var can = Hold<Cream>(PickupKind.Cream, 0.6f);
        host.StepFrames(2);
        gun.Use();
        can.Use();
        host.StepSeconds(1.2f);

        Assert.True(gun.FiresLit > 0, "no fire lit");
        // Five to seven launches in 1.2 s is about one each 0.2 s.
        Assert.InRange(can.Launched, 5, 7);
        Assert.True(host.Scene.FindObjectOfType<FoamManager>()!.DrawnLastFrame >= 5);
    }
}

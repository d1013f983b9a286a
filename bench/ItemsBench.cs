using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Diagnostics;
using Zoo.Engine.Physics;

namespace Zoo.Bench;

/// <summary>
/// What the items cost the zoo: the headless zoo with the player walking, with and without the busy items, in
/// alternating blocks in one scene: 100 foam blobs kept in the air and on the floor, a fire gun bursting at a crate
/// once a second and a half, the water stream running into the trough, and a grenade blast every four seconds.
/// Prints "items: X ms per frame (plain zoo Y ms)" with the bytes allocated per frame both ways.
/// </summary>
internal sealed class ItemsBench : IBenchmark
{
    private const int BurstEvery = 90;
    private const int BlastEvery = 240;

    public string Name => "items";

    public void Run(TextWriter output)
    {
        using var zoo = new ZooBench.WalkingZoo();
        var scene = zoo.Host.Scene;
        scene.FindObjectOfType<Veltrane.Zoo.Actors.ActorsLifecycle>()!.SceneObject.SetActive(false);
        var foam = scene.FindObjectOfType<FoamManager>()!;
        var water = scene.FindObjectOfType<FoodSpawner>()!;
        var pickups = scene.FindObjectOfType<PickupPooling>()!;
        var grabber = scene.FindObjectOfType<NonVrHandsGrabber>()!;
        var bodies = new List<Rigidbody>();
        scene.FindObjectsOfType(bodies, false);
        var crate = bodies.First(b => b.SceneObject.Name.StartsWith("Crate", StringComparison.Ordinal));

        Assert(pickups.TryGet(PickupKind.Firegun, out var gunItem, true) && gunItem != null, "a fire gun");
        var gun = gunItem!.SceneObject.GetComponent<Firegun>()!;
        var gunBody = gunItem.SceneObject.GetComponent<Rigidbody>()!;
        gunBody.IsKinematic = true;
        gunBody.Position = crate.Position + new Vector3(0f, 0.3f, -1.2f);
        gunItem.Transform.Position = gunBody.Position;
        gunItem.Transform.Rotation = Quaternion.Identity;
        var grip = gunItem.SceneObject.GetComponent<Pickup>()!.MainGrip!;

        var on = false;
        var frame = 0;
        var blasts = 0;
        void Set(bool value)
        {
            on = value;
            gunItem.SceneObject.SetActive(value);
            if (value)
            {
                grip.GrabRight(grabber);
                water.OnWaterState();
            }
            else
            {
                water.CloseWater();
                foreach (var blob in foam.Pieces)
                {
                    blob.SceneObject.SetActive(false);
                }
            }
        }

        void Frame()
        {
            if (on)
            {
                KeepFoam(foam, crate.Position);
                if (frame % BurstEvery == 0)
                {
                    gun.Use();
                }

                if (water.WaterValveTarget < 1f)
                {
                    water.OnWaterState();
                }

                if (frame % BlastEvery == 0 && pickups.TryGet(PickupKind.Grenade, out var grenade, true) && grenade != null)
                {
                    grenade.Transform.SetParent(null, true);
                    grenade.Transform.Position = crate.Position + new Vector3(1f, 0.2f, 0f);
                    grenade.SceneObject.GetComponent<Grenade>()!.Explosion();
                    blasts++;
                }
            }

            frame++;
            zoo.Frame();
        }

        var result = Alternating.Measure(output, Frame, Set, pairs: BenchOutput.IsSmoke(output) ? 1 : 12);
        // Where the bytes go: one block each way, by stage of the frame.
        string ByStage(bool value)
        {
            Set(value);
            for (var i = 0; i < 15; i++)
            {
                Frame();
            }

            var timings = zoo.Host.Host.Timings;
            timings.ResetTotals();
            for (var i = 0; i < 90; i++)
            {
                Frame();
            }

            var stages = Enum.GetValues<FrameStage>().Where(s => timings.BytesAllocated(s) > 0)
                .Select(s => $"{StageTimings<FrameStage>.NameOf(s)} {timings.BytesAllocated(s) / 90} B");
            return string.Join(", ", stages);
        }

        var withoutStages = ByStage(false);
        var withStages = ByStage(true);
        output.WriteLine($"items: bytes per frame by stage with: {(withStages.Length > 0 ? withStages : "none")}; without: {(withoutStages.Length > 0 ? withoutStages : "none")}");

        var ratio = result.Without > 0 ? result.With / result.Without : 0;
        output.WriteLine($"items: {result.With:F3} ms per frame (plain zoo {result.Without:F3} ms); ratio {ratio:F2} (target 1.30 or less); "
            + $"{foam.DrawnLastFrame} foam blobs drawn, {gun.FiresLit} fires lit, {blasts} blasts, water valve {water.WaterValve:0.00}; {result.Describe()}");
    }

    /// <summary>Keeps the hundred blobs out: each one that melted away is launched again over the crate.</summary>
    private static void KeepFoam(FoamManager foam, Vector3 over)
    {
        var missing = foam._maxProjectiles - foam.DrawnLastFrame;
        for (var i = 0; i < missing; i++)
        {
            var blob = foam.GetFoamPiece();
            if (blob?.Rigidbody is not { } body)
            {
                return;
            }

            var x = (blob.Index % 10) * 0.08f;
            var z = (blob.Index / 10) * 0.08f;
            body.Position = over + new Vector3(x - 0.4f, 1.2f, z - 0.4f);
        }
    }

    private static void Assert(bool condition, string what)
    {
        if (!condition)
        {
            throw new InvalidOperationException($"The items bench found no {what} in the zoo.");
        }
    }
}

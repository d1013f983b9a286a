/*
 * Checks the rubber chicken as a quest award, as a squeezable toy, as an outlined object and as a
 * body that reacts to a knock. The worlds come from WorldWithChickens, which puts the chicken's
 * template in the elephant world's pool; three tests then take one out with TakeChicken, while the
 * award test lets the elephant hand it over. Time moves only through the StepFrame calls, so
 * assertions read the state left by the last stepped frame. The squeeze is followed through both
 * the chicken's Value and the blend shape weight of its skin.
 */
using System.Numerics;
using GeneralTools;
using Quests;
using Veltrane.Zoo;
using Zoo.Content.Items;
using Zoo.Content.Quests;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;
using Zoo.Game.Tests.Elephant;

namespace Zoo.Game.Tests.Items;

public sealed class RubberChickenTests
{
    private static ElephantWorld WorldWithChickens() =>
        ElephantWorld.Build((w, _) => w.Pool._prefabs.Add(ZooPickupTemplates.RubberChicken()));

    /// <summary>
    /// The chicken comes back with its body still dynamic; a test that needs it to stay in place
    /// must make it kinematic itself.
    /// </summary>
    private static RubberChicken TakeChicken(ElephantWorld world, Vector3 at)
    {
        Assert.True(world.Pool.TryGet(PickupKind.RubberChicken, out var item, true));
        item!.Transform.Position = at;
        return item.GetComponent<RubberChicken>()!;
    }

    [Fact]
    public void The_elephant_hands_the_rubber_chicken_out_as_the_first_quests_award()
    {
        using var world = WorldWithChickens();
        world.Quests.StepFrames(30);
        var quests = ZooQuests.Build(world.Quests.Scene, new ZooQuestAnchors());
        // The pickup type is read from the built quest list, so the test follows whatever the
        // first quest awards and then demands that it is the chicken.
        var first = quests.Quests.Single(q => q.Name == ZooQuests.FirstQuest);
        var award = world.Quests.Scene.CreateObject("award").AddComponent<PickupTaskAward>();
        award.PickupType = first.PickupType;
        SceneObject? given = null;
        // Subscribed before the award is raised, or the attachment to the trunk could be missed.
        world.TrunkSocket.Attached += (s, _) => given = s.SceneObject;

        world.Quests.Hub.RaiseGiveItem(award);
        // The wait ends when the elephant leaves its giving state, with 300 frames as the limit,
        // so the checks below see the finished hand-over.
        world.Quests.StepUntil(() => world.State != Veltrane.Actors.ActorStates.GivePickup, 300);

        Assert.True(award.IsAccepted);
        Assert.NotNull(given);
        Assert.NotNull(given!.GetComponent<RubberChicken>());
        Assert.Equal((int)PickupKind.RubberChicken, given.GetComponent<Veltrane.VR.PickupPoolingItem>()!._itemType.Value);
    }

    [Fact]
    public void A_use_squeezes_the_held_chicken_for_about_a_second_with_one_squeak_and_a_second_use_meanwhile_is_ignored()
    {
        using var world = WorldWithChickens();
        world.Quests.StepFrames(2);
        var chicken = TakeChicken(world, new Vector3(5f, 1f, 5f));
        var body = chicken.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        var skin = chicken.GetComponentInChildren<SkinnedMeshRenderer>()!;

        chicken.Use(); // not held: nothing
        Assert.False(chicken.IsSqueezing);

        chicken._pickup!.MainGrip!.GrabRight(null!);
        chicken.Use();
        Assert.True(chicken.IsSqueezing);
        var peak = 0f;
        var frames = 0;
        // The cap of 200 frames keeps a squeeze that does not end from hanging the test. The extra
        // use at frame 30 falls about half a second in, while the first squeeze is still running.
        while (chicken.IsSqueezing && frames < 200)
        {
            world.Quests.StepFrame();
            frames++;
            peak = MathF.Max(peak, skin.GetBlendShapeWeight(0));
            if (frames == 30)
            {
                chicken.Use();
            }
        }

        // At 60 frames a second this allows 54 to 66 frames. Had the use at frame 30 started the
        // squeeze anew, it would have lasted about 90 frames and squeaked twice.
        Assert.InRange(frames / 60f, 0.9f, 1.1f);
        Assert.Equal(1, chicken.Squeaks);
        Assert.InRange(peak, 50f, 100f);
        // Value runs on a scale of 0 to 1 and the blend shape weight on 0 to 100, so the two must
        // agree after scaling, here to three decimals.
        Assert.Equal(chicken.Value * 100f, skin.GetBlendShapeWeight(0), 3);
    }

    [Fact]
    public void The_aimed_chicken_is_outlined_as_drawn_its_squeezed_skinned_body_and_its_parts()
    {
        using var world = WorldWithChickens();
        using var log = Log.Capture();
        world.Quests.StepFrames(2);
        var chicken = TakeChicken(world, new Vector3(5f, 1f, 5f));
        chicken.GetComponent<Rigidbody>()!.IsKinematic = true;
        var skin = chicken.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // The weight is set directly, which gives a deformed mesh to outline without running a
        // squeeze.
        skin.SetBlendShapeWeight(0, 60f);
        var outline = chicken._pickup!._outlinable!;
        outline.Activate();
        world.Quests.StepFrames(10);

        // The body has no bones: it is drawn at its root with the squeeze applied, and outlined so.
        var pass = RenderWorld.Of(world.Quests.Host).OutlinePass;
        var squeezed = skin.BlendedMesh!;
        Assert.NotSame(skin.SharedMesh, squeezed);
        Assert.Contains(pass, d => d.Step == OutlinePassStep.Fill && d.Skin == null && d.Mesh == squeezed);
        // The head, the beak and the comb with it, where they stand.
        var parts = new List<MeshRenderer>();
        chicken.SceneObject.GetComponentsInChildren(parts);
        foreach (var part in parts.Where(p => p.SceneObject.Name is "Head" or "Beak" or "Comb"))
        {
            // Parts are matched by their world matrix, so an outline drawn in the wrong place
            // fails as well as a missing one.
            Assert.Contains(pass, d => d.Step == OutlinePassStep.Fill && d.Skin == null && d.World == part.Transform.LocalToWorldMatrix);
        }

        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_hard_knock_squeezes_the_resting_chicken_fully_and_silently()
    {
        using var world = WorldWithChickens();
        world.Quests.StepFrames(2);
        var floor = world.Quests.Scene.CreateObject("Floor");
        // The box is 2 m high and centred at y = -1, so its top is at y = 0 and the chicken starts
        // 1 m above it.
        floor.Transform.Position = new Vector3(5f, -1f, 5f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 4f);
        var chicken = TakeChicken(world, new Vector3(5f, 1f, 5f));
        var body = chicken.GetComponent<Rigidbody>()!;
        body.UseContinuousCollision = false; // a drop this short needs no sweep, and a plain contact reports its impulse
        body.Velocity = new Vector3(0f, -16f, 0f); // 0.15 kg stopped from 16 m/s: an impulse of about 2.4

        // Stops at the first frame with any squeeze, so Value is read before later frames can
        // change it.
        world.Quests.StepUntil(() => chicken.Value > 0f, 120);
        Assert.True(chicken.Value > 0f, $"at {chicken.Transform.Position} v {body.Velocity} kin {body.IsKinematic}");

        Assert.Equal(1f, chicken.Value, 3);
        Assert.Equal(0, chicken.Squeaks);
        // IsSqueezing belongs to a squeeze started by Use; a knock raises Value without setting
        // it.
        Assert.False(chicken.IsSqueezing);
    }
}

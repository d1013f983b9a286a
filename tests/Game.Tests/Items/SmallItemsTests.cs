/*
 * Checks small hand-held items taken from the elephant world's pool: lighter, cigarette, fortune
 * ball, boxing gloves and cigarette pack. World registers the first three templates, while the
 * glove and pack tests build their own world, because they also replace the hands binding with a
 * TestGrabber whose grips can be inspected. Take pulls an item out and freezes it in the air,
 * after which a test grabs it, uses it and steps time for lids, previews and trigger overlaps to
 * follow. The lighter and cigarette meet in one test, where the lighter's fire trigger is what
 * lights the cigarette.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Content.Items;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Elephant;
using Zoo.Game.Tests.Interaction.Sockets;

namespace Zoo.Game.Tests.Items;

/// <summary>The lighter, the cigarette and the fortune ball, pooled from their templates in a quest scene.</summary>
public sealed class SmallItemsTests
{
    private static ElephantWorld World() => ElephantWorld.Build((w, q) =>
    {
        w.Pool._prefabs.Add(ZooPickupTemplates.Zippo());
        w.Pool._prefabs.Add(ZooPickupTemplates.Cigarette());
        w.Pool._prefabs.Add(ZooPickupTemplates.MagicBall());
    });

    // Taken from the pool, held still in the air away from the elephant.
    private static T Take<T>(ElephantWorld world, PickupKind kind, Vector3 at) where T : Component
    {
        // The kind must have its template in the pool's prefabs before this is called, or the
        // assertion fails here and not later in the test.
        Assert.True(world.Pool.TryGet(kind, out var item, true));
        item!.Transform.Position = at;
        // Kinematic, so the item neither falls nor drifts while frames are stepped.
        item.GetComponent<Rigidbody>()!.IsKinematic = true;
        return item.GetComponent<T>()!;
    }

    [Fact]
    public void The_lighter_opens_its_lid_and_flame_on_use_shuts_on_the_next_and_shuts_when_dropped_open()
    {
        using var world = World();
        world.Quests.StepFrames(2);
        var zippo = Take<Zippo>(world, PickupKind.Zippo, new Vector3(6f, 1f, 6f));
        var grip = zippo._pickup!.MainGrip!;
        // The lighter needs only a grip that counts as held in the right hand, so no hands object
        // is passed.
        grip.GrabRight(null!);

        zippo.Use();
        world.StepSeconds(0.3f);
        Assert.True(zippo.IsOpen);
        Assert.True(zippo._fireTrigger!.ActiveSelf);
        Assert.True(zippo.IsBurning);
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // 0.999 accepts a lid within about 5 degrees of 130. The same margin applies to the shut
        // lid below.
        Assert.True(Quaternion.Dot(zippo._headHinge!.LocalRotation, Quat.Euler(0f, 0f, 130f)) > 0.999f);

        zippo.Use();
        world.StepSeconds(0.3f);
        Assert.False(zippo.IsOpen);
        Assert.False(zippo._fireTrigger.ActiveSelf);
        Assert.False(zippo.IsBurning);
        Assert.True(Quaternion.Dot(zippo._headHinge.LocalRotation, Quaternion.Identity) > 0.999f);

        zippo.Use();
        // No frame is stepped between the drop and the checks, so the lighter has to shut inside
        // these grip calls and not in a later update.
        grip.DropRight();
        grip.OnEndUngrab();
        Assert.False(zippo.IsOpen);
        Assert.False(zippo._fireTrigger.ActiveSelf);
    }

    [Fact]
    public void A_cigarette_held_into_the_open_flame_lights_once_and_again_only_after_it_went_back_to_its_pool()
    {
        using var world = World();
        world.Quests.StepFrames(2);
        var zippo = Take<Zippo>(world, PickupKind.Zippo, new Vector3(6f, 1f, 6f));
        // Half a metre above the lighter, so it starts out of reach of the flame and must still be
        // unlit after two frames.
        var cigarette = Take<Cigarette>(world, PickupKind.Cigarette, new Vector3(6f, 1.5f, 6f));
        world.Quests.StepFrames(2);
        Assert.False(cigarette.IsLit);

        zippo.Open();
        // Moving the cigarette does not light it by itself; the overlap with the fire trigger is
        // noticed during the frames stepped next.
        cigarette.Transform.Position = zippo._fireTrigger!.Transform.Position - new Vector3(0f, 0f, 0.04f);
        world.Quests.StepFrames(3);
        Assert.True(cigarette.IsLit);

        // Out of the flame and back in: still the one lighting.
        cigarette.Transform.Position = new Vector3(6f, 1.5f, 6f);
        world.Quests.StepFrames(3);
        cigarette.Transform.Position = zippo._fireTrigger.Transform.Position - new Vector3(0f, 0f, 0.04f);
        world.Quests.StepFrames(3);
        // Lightings counts how often it was lit, so coming back into the flame while already lit
        // must not add to it.
        Assert.Equal(1, cigarette.Lightings);

        // Switching the object off, as a return to the pool does, clears the lit state at once,
        // without a frame in between.
        cigarette.SceneObject.SetActive(false);
        Assert.False(cigarette.IsLit);
    }

    [Fact]
    public void A_cigarette_does_not_light_on_a_trigger_that_is_not_a_flame()
    {
        using var world = World();
        world.Quests.StepFrames(2);
        var zone = world.Quests.Scene.CreateObject("Zone");
        zone.Transform.Position = new Vector3(7f, 1f, 7f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.3f);
        box.IsTrigger = true;
        // Taken to the very centre of the 0.3 m trigger box, so an overlap is certain and only the
        // lack of a flame can keep it unlit.
        var cigarette = Take<Cigarette>(world, PickupKind.Cigarette, new Vector3(7f, 1f, 7f));
        world.Quests.StepFrames(3);
        Assert.False(cigarette.IsLit);
    }

    // Answers drawn in the right hand: every one of them comes up (the last too); with none the ball shows nothing.
    [Theory]
    [InlineData(3, true)]
    [InlineData(1, true)]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void The_fortune_ball_draws_among_all_its_answers_in_the_right_hand_only(int answers, bool rightHand)
    {
        using var world = World();
        world.Quests.StepFrames(2);
        // A fixed seed makes the draws repeatable. With three equally likely answers, 60 uses miss
        // one of them with a chance of less than one in a billion.
        world.Quests.Host.Random.InitState(7);
        var ball = Take<MagicBall>(world, PickupKind.MagicBall, new Vector3(6f, 1f, 6f));
        // The template's own answers are replaced by the first few of three known ones; with 0 the
        // list stays empty.
        ball._textVariants.Clear();
        ball._textVariants.AddRange(new[] { "Yes", "No", "Maybe" }.Take(answers));
        if (rightHand)
        {
            ball._pickup!.MainGrip!.GrabRight(null!);
        }
        else
        {
            ball._pickup!.MainGrip!.GrabLeft(null!);
        }

        var shown = new HashSet<string>();
        for (var i = 0; i < 60; i++)
        {
            ball.Use();
            shown.Add(ball.ShownText);
        }

        // In the right hand with answers, the shown set must equal the full list, so an empty text
        // after any use fails too. In the left hand, or with no answers, the empty text must be
        // the only thing shown.
        var expected = rightHand && answers > 0 ? ball._textVariants.ToHashSet() : new HashSet<string> { string.Empty };
        // Sets have no order, so both are sorted before they are compared.
        Assert.Equal(expected.Order(), shown.Order());
    }

    [Fact]
    public void The_gloves_take_the_shape_of_the_hand_that_grabs_them()
    {
        TestGrabber? hands = null;
        using var world = ElephantWorld.Build((w, q) =>
        {
            // The grabber has to exist and override the hands binding while the world is being
            // built, before any gloves are taken from the pool.
            hands = q.Scene.CreateObject("Hands").AddComponent<TestGrabber>();
            q.Bindings.Override<IHandsGrabber>(hands);
            w.Pool._prefabs.Add(ZooPickupTemplates.BoxingGloves());
        });
        world.Quests.StepFrames(2);
        var gloves = Take<BoxingGloves>(world, PickupKind.BoxingGloves, new Vector3(6f, 1f, 6f));
        world.Quests.StepFrames(1);
        var model = gloves.GetComponent<PickupMirroring>()!._root!;

        hands!.GrabWithLeft(gloves._pickup!.MainGrip!);
        // A scale of -1 on x mirrors the model for the left hand. Grabbing with the right
        // afterwards must restore the plain scale, so the mirroring follows the current hand and
        // does not toggle.
        Assert.Equal(new Vector3(-1f, 1f, 1f), model.LocalScale);
        hands.Grab(gloves._pickup.MainGrip, HandType.Right);
        Assert.Equal(Vector3.One, model.LocalScale);
        Assert.NotNull(gloves.GetComponent<Veltrane.Zoo.Actors.KnockoutItem>());
    }

    // Open on the first use; the second drops the pack from the hand, puts a pooled cigarette in it and shuts the
    // pack; when the pool has no cigarette to give the pack is still dropped and shut.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pack_opens_then_hands_a_cigarette_and_shuts(bool cigaretteFree)
    {
        TestGrabber? hands = null;
        using var world = ElephantWorld.Build((w, q) =>
        {
            hands = q.Scene.CreateObject("Hands").AddComponent<TestGrabber>();
            q.Bindings.Override<IHandsGrabber>(hands);
            w.Pool._prefabs.Add(ZooPickupTemplates.CigaPack());
            // Leaving the cigarette template out is what makes the pool unable to supply one in
            // the second row.
            if (cigaretteFree)
            {
                w.Pool._prefabs.Add(ZooPickupTemplates.Cigarette());
            }
        });
        world.Quests.StepFrames(2);

        var pack = Take<CigaPack>(world, PickupKind.CigaPack, new Vector3(6f, 1f, 6f));
        hands!.Grab(pack._mainGrip, HandType.Right);
        pack.Use();
        world.StepSeconds(0.4f);
        Assert.True(pack.IsOpen);
        Assert.True(pack._cigaPreview!.SceneObject.ActiveSelf);
        // After 0.4 s the preview must have reached its open position, to within a millimetre.
        Assert.True(Vector3.Distance(pack._cigaPreview.LocalPosition, pack._cigaPreviewOpenPosition) < 0.001f);

        pack.Use();
        world.StepSeconds(0.4f);
        Assert.False(pack.IsOpen);
        // The pack must have left the hand, since the right hand that held it is the one that
        // receives the cigarette below.
        Assert.False(pack._mainGrip!.IsGrabbed);
        Assert.False(pack._cigaPreview.SceneObject.ActiveSelf);
        if (cigaretteFree)
        {
            Assert.Equal(PickupKind.Cigarette, (PickupKind)pack.LastCigarette!.pickupType.Value);
            Assert.Same(pack.LastCigarette.MainGrip, hands.GrabbedGripRight);
        }
        else
        {
            Assert.Null(pack.LastCigarette);
            // With nothing to give, the hand ends up empty: the pack is not put back into it.
            Assert.Null(hands.GrabbedGripRight);
        }
    }
}

/*
 * Checks the components that turn events in the game, such as a grab, a lever press, an item put
 * on or a stay in the cage, into requests for spoken lines. Each test builds a VoiceWorld with
 * speakers, attaches a trigger, raises the event and reads from Heard and HeardPrompts who said
 * what. Triggers that choose by chance have a Draw function, which the tests replace with a fixed
 * number. Time is stepped between events because a line still playing can itself keep the next one
 * from starting.
 */
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Voicelines;

public sealed class VoicelineTriggerTests
{
    private static readonly VoicePrompt[] Prompts =
    {
        VoicePrompt.Grabbed, VoicePrompt.GrabbedFruit, VoicePrompt.Removed, VoicePrompt.RemovedSaw, VoicePrompt.Attached, VoicePrompt.AttachedSaw, VoicePrompt.Stolen, VoicePrompt.StolenSaw,
        VoicePrompt.RagdollGrabbed, VoicePrompt.RagdollDragging, VoicePrompt.InCageScared, VoicePrompt.InCageCurled, VoicePrompt.SeeInCage, VoicePrompt.SwatHit,
        VoicePrompt.ChickenSqueezed, VoicePrompt.LeverPulled,
    };

    /// <summary>
    /// Draws of 79 and 80 sit on either side of the limit. Without a line of its own the item falls
    /// back to Grabbed for the lowest and the highest draw alike.
    /// </summary>
    [Theory]
    [InlineData(VoicePrompt.GrabbedFruit, 79, VoicePrompt.GrabbedFruit)]
    [InlineData(VoicePrompt.GrabbedFruit, 80, VoicePrompt.Grabbed)]
    [InlineData(null, 0, VoicePrompt.Grabbed)]
    [InlineData(null, 99, VoicePrompt.Grabbed)]
    public void A_grab_asks_a_bystander_for_the_items_line_below_80_of_100_else_for_Grabbed(VoicePrompt? line, int draw, VoicePrompt expected)
    {
        using var world = VoiceWorld.Build(Prompts);
        world.Speaker("Bystander", new Vector3(0f, 1.6f, 3f));
        var item = world.Item("Banana", new Vector3(0f, 1f, 1f), SocketCategory.Food);
        // The item is switched off while the trigger is added and its fields are set, so the
        // trigger comes to life with its pickup, line and draw in place.
        item.SceneObject.SetActive(false);
        var trigger = item.SceneObject.AddComponent<PickupVoicelineTrigger>();
        trigger._pickup = item.GetComponent<GripBase>();
        trigger._voicelineName = line;
        trigger.Draw = _ => draw;
        item.SceneObject.SetActive(true);
        world.Host.StepFrame();

        // The event is raised by calling the grip's method directly, so no hand is needed.
        trigger._pickup!.OnEndGrab();
        trigger._triggerVoiceline = false;
        // Lets the first line pass, so the silence after the second grab comes from the
        // switched-off flag and not from a bystander who is still speaking.
        world.Host.StepSeconds(1f);
        trigger._pickup.OnEndGrab();
        Assert.Equal(new[] { expected }, world.HeardPrompts);
    }

    [Fact]
    public void Using_an_item_makes_a_bystander_speak_only_while_the_hand_holds_it_and_its_line_is_on()
    {
        using var world = VoiceWorld.Build(Prompts);
        world.Speaker("Bystander", new Vector3(0f, 1.6f, 3f));
        var item = world.Item("Chicken", new Vector3(0f, 1f, 1f), SocketCategory.Default);
        var bare = world.Scene.CreateObject("No Pickup").AddComponent<UseVoicelineTrigger>(); // subscribes to nothing
        // Given a prompt of its own, so that if this trigger ever spoke, the result would show
        // which one it was.
        bare._voicelineName = VoicePrompt.LeverPulled;
        var trigger = item.SceneObject.AddComponent<UseVoicelineTrigger>();
        trigger._voicelineName = VoicePrompt.ChickenSqueezed;
        world.Host.StepFrame();
        var grip = item.GetComponent<GripBase>()!;
        item.GetComponent<Pickup>()!._mainGrip = grip;

        // The first of four presses. Only the second may speak: the item is not yet held at the
        // first, its line is off at the third and the component is disabled at the fourth.
        world.Input.PressHit(); // lying on the ground
        grip.GrabRight(new TestHands());
        world.Input.PressHit();
        world.Host.StepSeconds(1f);
        trigger._triggerVoiceline = false;
        world.Input.PressHit();
        world.Host.StepSeconds(1f);
        trigger._triggerVoiceline = true;
        // The flag is switched back on first, so the disabled component is the only reason left
        // for silence.
        trigger.Enabled = false;
        world.Input.PressHit();
        world.Host.StepSeconds(1f);

        Assert.Equal(new[] { VoicePrompt.ChickenSqueezed }, world.HeardPrompts);
    }

    [Fact]
    public void Working_a_lever_makes_a_bystander_speak_once_per_press_not_while_it_stays_down()
    {
        using var world = VoiceWorld.Build(Prompts);
        world.Speaker("Bystander", new Vector3(0f, 1.6f, 3f));
        var lever = world.Scene.CreateObject("Lever");
        lever.SetActive(false);
        var mechanism = lever.AddComponent<ArticulateActivator>();
        var pulled = 0f;
        // The mechanism reads the captured variable on each call, so setting pulled moves the
        // lever.
        mechanism.RawOverride = () => pulled;
        mechanism.SetLimits(0f, 1f);
        var trigger = lever.AddComponent<ButtonVoicelineTrigger>();
        trigger.buttonTrigger = mechanism;
        trigger.voicelineName = VoicePrompt.LeverPulled;
        lever.SetActive(true);
        world.Host.StepFrame();

        // Step by step: 0.4 is not enough, 1 is the first press, 0.6 keeps it down, so the second
        // 1 is no new press, 0.1 releases it and 0.8 is the second press.
        foreach (var position in new[] { 0.4f, 1f, 0.6f, 1f, 0.1f, 0.8f })
        {
            pulled = position;
            world.Host.StepSeconds(0.5f);
        }

        // On at 0.5, off only below 0.3: two presses.
        Assert.Equal(new[] { VoicePrompt.LeverPulled, VoicePrompt.LeverPulled }, world.HeardPrompts);
    }

    /// <summary>
    /// Draws of 49 and 50 sit on either side of the even split: below 50 a bystander says the "Saw"
    /// form, from 50 on the wearer says the plain one.
    /// </summary>
    [Theory]
    [InlineData(49, true, VoicePrompt.AttachedSaw, VoicePrompt.RemovedSaw, VoicePrompt.StolenSaw)]
    [InlineData(50, false, VoicePrompt.Attached, VoicePrompt.Removed, VoicePrompt.Stolen)]
    public void Putting_on_taking_off_and_pulling_out_make_a_bystander_or_the_wearer_speak_and_forced_ones_stay_silent(
        int draw, bool bystander, VoicePrompt attached, VoicePrompt removed, VoicePrompt stolen)
    {
        using var world = VoiceWorld.Build(Prompts);
        VoiceWorld.TestSocket hat = null!, hand = null!;
        // The sockets and triggers are added in the callback because they need the speaker's root
        // object, which exists only while the speaker is being built.
        var wearer = world.Speaker("Wearer", new Vector3(0f, 1.6f, 3f), extra: (root, _) =>
        {
            hat = world.Socket("Hat", new Vector3(0f, 1.9f, 3f), SocketCategory.Hat, root.Transform);
            hand = world.Socket("Hand", new Vector3(0.4f, 1f, 3f), SocketCategory.Default, root.Transform);
            var worn = root.AddComponent<RemoveApplyVoicelineTrigger>();
            // Each trigger watches one socket: this one the hat, the other the hand. An item put
            // in the hand is therefore not announced as attached.
            worn._socketsToTriggerFrom.Add(hat);
            worn.Draw = _ => draw;
            var carried = root.AddComponent<StealVoicelineTrigger>();
            carried._socketsToStealFrom.Add(hand);
            carried.Draw = _ => draw;
        });
        // Stands about 2.5 m from the head and the wearer 3 m, so Other is the nearest bystander.
        var other = world.Speaker("Other", new Vector3(-0.5f, 1.6f, 2.5f));
        // Forced snaps and releases (a spawn's loadout, a despawn) say nothing.
        var loadout = world.Item("Loadout", new Vector3(2f, 3f, 3f), SocketCategory.Hat);
        var carriedItem = world.Item("Carried", new Vector3(3f, 3f, 3f), SocketCategory.Default);
        // Each item is attached and released again, so both forced directions are tested and the
        // sockets are empty for the real actions.
        hat.ForceAttach(loadout);
        hat.ForceUnattach(loadout, false);
        hand.ForceAttach(carriedItem);
        hand.ForceUnattach(carriedItem, false);
        Assert.Empty(world.Heard);

        var cap = world.Item("Cap", new Vector3(0f, 3f, 3f), SocketCategory.Hat);
        var cone = world.Item("Cone", new Vector3(1f, 3f, 3f), SocketCategory.Default);

        // The hand is filled and emptied in one action, and a single line is expected from it. The
        // prompt in each pair is only a label; the check below uses the parameters.
        foreach (var (act, _) in new (Action Act, VoicePrompt Line)[]
                 {
                     (() => hat.Put(cap), attached), (() => hat.Take(cap), removed), (() => { hand.Put(cone); hand.Take(cone); }, stolen),
                 })
        {
            act();
            // Gives each line a second to finish before the next action asks for one.
            world.Host.StepSeconds(1f);
        }

        Assert.Equal(new[] { attached, removed, stolen }, world.HeardPrompts);
        Assert.All(world.Heard, h => Assert.Same(bystander ? other : wearer, h.Mouth)); // the nearest visible idle one
    }

    [Fact]
    public void Dragging_a_character_says_RagdollGrabbed_once_then_RagdollDragging_every_4_s_never_from_it_and_drops_stop_at_zero()
    {
        using var world = VoiceWorld.Build(Prompts);
        var limbs = new List<Pickup>();
        RagdollGrabManager grabs = null!;
        var held = world.Speaker("Held", new Vector3(0f, 1.6f, 3f), extra: (root, _) =>
        {
            var ragdoll = world.Scene.CreateObject("Ragdoll");
            // Hips gets no pickup, so limbs holds LeftHand, RightHand and LastHand, in that order.
            // LastHand is there to be the last child.
            foreach (var name in new[] { "Hips", "LeftHand", "RightHand", "LastHand" })
            {
                var bone = world.Scene.CreateObject("Rag" + name, ragdoll.Transform);
                if (name.EndsWith("Hand", StringComparison.Ordinal))
                {
                    bone.AddComponent<Rigidbody>().IsKinematic = true;
                    limbs.Add(bone.AddComponent<Pickup>());
                }
            }

            grabs = root.AddComponent<RagdollGrabManager>();
            grabs.ragdollParent = ragdoll.Transform;
        });
        // They stand about 1.6, 2.0 and 2.5 m from the head, all nearer than the held character at
        // 3 m, so their index is their order by distance.
        var bystanders = Enumerable.Range(0, 3).Select(i => world.Speaker("Bystander" + i, new Vector3(0.5f * i - 0.5f, 1.6f, 1.5f + 0.5f * i))).ToArray();
        world.Host.StepSeconds(5f);

        Assert.Empty(limbs[2].OnGrabEvent); // the last child is passed by
        Raise(limbs[0].OnGrabEvent);
        // A second limb raises the count to 2 but must not bring a second RagdollGrabbed.
        Raise(limbs[1].OnGrabEvent);
        var grabbed = world.Host.Time.Time;
        // Drag lines come at about 0, 4 and 8 s after the grab, so 9 s takes in three of them and
        // stops well before the fourth.
        world.Host.StepSeconds(9f);

        Assert.Equal(new[] { VoicePrompt.RagdollGrabbed, VoicePrompt.RagdollDragging, VoicePrompt.RagdollDragging, VoicePrompt.RagdollDragging }, world.HeardPrompts);
        var drags = world.Heard.Where(h => h.Prompt == VoicePrompt.RagdollDragging).Select(h => h.Time - grabbed).ToList();
        Assert.InRange(drags[0], 0f, 0.1f); // the first drag line comes in the frame after the grab
        Assert.InRange(drags[1] - drags[0], 4f, 4.1f);
        Assert.InRange(drags[2] - drags[1], 4f, 4.1f);
        // The first drag line comes while bystander 0 is still saying the grab line, so the next
        // nearest takes it. By the later ones bystander 0 is free again.
        Assert.Equal(new[] { bystanders[0], bystanders[1], bystanders[0], bystanders[0] }, world.Heard.Select(h => h.Mouth));
        Assert.DoesNotContain(world.Heard, h => h.Mouth == held);

        Raise(limbs[0].OnDropEvent);
        Raise(limbs[1].OnDropEvent);
        // Were the count to fall to -1 here, the next grab would bring it only to 0 and would not
        // be taken for a first one.
        Raise(limbs[1].OnDropEvent); // a drop without a counted grab
        Assert.Equal(0, grabs.grabbedCount);
        Raise(limbs[0].OnGrabEvent);
        world.Host.StepFrames(2);
        Assert.Equal(VoicePrompt.RagdollGrabbed, world.Heard[^1].Prompt); // counted from 0 again: a fresh grab line
    }

    [Fact]
    public void In_the_cage_neutral_ones_are_scared_cowards_curl_the_brave_are_silent_outsiders_see_it_and_officers_never_speak()
    {
        using var world = VoiceWorld.Build(Prompts);

        // Nearest first: a brave visitor in the cage, a police officer outside, a neutral and a coward in the cage,
        // a visitor outside, a SWAT officer in the cage.
        var brave = world.Speaker("Brave", new Vector3(0f, 1.6f, 4.2f), ActorCharacter.Brave);
        var police = world.Speaker("Police", new Vector3(0.3f, 1.6f, 4.4f), extra: (_, m) => m.IsPolice = true);
        var neutral = world.Speaker("Neutral", new Vector3(-0.3f, 1.6f, 4.6f));
        var coward = world.Speaker("Coward", new Vector3(0.4f, 1.6f, 4.8f), ActorCharacter.Coward);
        var outside = world.Speaker("Outside", new Vector3(-0.5f, 1.6f, 7f));
        var swat = world.Speaker("Swat", new Vector3(0f, 1.6f, 5.5f), extra: (_, m) => m.IsSwat = true);

        var trigger = world.Scene.CreateObject("In Cage Lines").AddComponent<InCageVoicelineTrigger>();
        // With both limits equal the delay is always 0.5 s, so the length of a pass can be worked
        // out.
        trigger._minVoicelineDelay = trigger._maxVoicelineDelay = 0.5f;
        trigger.Draw = _ => 9; // never ends a pass early
        world.Host.StepFrame();
        // Officers are left out of the list, while the brave visitor stays in it and takes a turn
        // without speaking.
        Assert.Equal(new[] { brave, neutral, coward, outside }, trigger.PassList());

        // One delay before the pass and one for each of the four mouths, 2.5 s in all.
        world.Host.StepSeconds(0.5f + 4 * 0.5f);
        // Only the first three are compared, as the next pass may already have begun.
        Assert.Equal(new[] { (neutral, VoicePrompt.InCageScared), (coward, VoicePrompt.InCageCurled), (outside, VoicePrompt.SeeInCage) },
            world.Heard.Select(h => (h.Mouth, h.Prompt)).Take(3));

        // A pass ends at a draw below 3 of 10 after each mouth, spoken or not.
        world.Heard.Clear();
        // A draw of 2 ends each pass after its first mouth, so the neutral and the coward behind
        // the brave one are not reached.
        trigger.Draw = _ => 2;
        world.Host.StepSeconds(6f);
        Assert.DoesNotContain(world.Heard, h => h.Mouth != neutral && h.Mouth != coward && h.Mouth != outside);
        Assert.Empty(world.Heard); // the brave one comes first in every pass and says nothing
    }

    /// <summary>
    /// Calls the listeners from a copy of the list, so one that adds or removes a listener while
    /// running does not break the loop.
    /// </summary>
    private static void Raise(List<Action> listeners)
    {
        foreach (var listener in listeners.ToArray())
        {
            listener();
        }
    }
}

/*
 * Checks how the pair of handcuffs acts on a visitor's wrists, belt and movement, and on a bar.
 * Most tests start from CuffZoo, which runs a demo zoo, takes a pair from its pool and places it
 * beside the visitor. They then force cuffs into body sockets or hold one with Hold, step some
 * frames, and read the visitor's accuracy, movement offset and state. The bar test needs no
 * visitor and uses a plain item world.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Actors.Ragdoll;

namespace Zoo.Game.Tests.Items;

/// <summary>The pair of cuffs on the zoo's visitor: restraint, drag, knock-out, the lock and forced snaps; a cuff on a bar.</summary>
public sealed class HandcuffsTests
{
    private sealed class CuffZoo : IDisposable
    {
        public CuffZoo()
        {
            Zoo = new DemoZoo();
            // The pair comes from the zoo's own pool, and the constructor fails the test at once
            // if none is available.
            var pool = Zoo.Host.Scene.FindObjectOfType<PickupPooling>()!;
            Assert.True(pool.TryGet(new PickupTypes(PickupKind.Handcuffs), out var item, true));
            Pair = item!.GetComponent<Handcuffs>()!;
            Pair.Transform.Position = Zoo.Actor.Transform.Position + new Vector3(0.5f, 1f, 0f);
            // Two frames let the pair settle in its new place before a test attaches it.
            Zoo.Host.StepFrames(2);
        }

        public DemoZoo Zoo { get; }

        public Handcuffs Pair { get; }

        /// <summary>
        /// Looked up on every access, as are the two members below, so a test reads the current
        /// values after each step.
        /// </summary>
        public HandcuffsModule Module => Zoo.Module<HandcuffsModule>();

        public BodyReferencesModule References => Zoo.Module<BodyReferencesModule>();

        public Vector3 Offset => Zoo.Module<LocomotionAnimatorModule>().AdditionalMoveOffset;

        // The player holds the cuff: kinematic, where the hand puts it.
        public void Hold(Socketable cuff, Vector3 at)
        {
            cuff.Pickup!.MainGrip!.GrabRight(new TestHands());
            var body = cuff.GetComponent<Rigidbody>()!;
            body.IsKinematic = true;
            // Body and transform are set together, so the distance to the wrist is the same
            // whichever of them is read.
            body.Position = at;
            cuff.Transform.Position = at;
        }

        public void Dispose() => Zoo.Dispose();
    }

    [Fact]
    public void A_cuffed_wrist_goes_slack_and_drags_the_visitor_toward_the_held_cuff_and_beyond_two_metres_knocks_it_out()
    {
        using var c = new CuffZoo();
        c.References.LeftHandcuffsSocket!.ForceAttach(c.Pair.Main!);
        c.Zoo.Host.StepFrames(3);

        // The other cuff lying loose: no restraint.
        Assert.Equal((1f, 1f), c.Module.Accuracy);
        Assert.Equal(Vector3.Zero, c.Offset);

        var chest = c.Module.Position;
        c.Hold(c.Pair.Secondary!, chest + new Vector3(1.5f, 0.3f, 0f));
        c.Zoo.Host.StepFrames(2);
        // The pair of numbers is left and right arm: only the cuffed left one drops to 0.02.
        Assert.Equal((0.02f, 1f), c.Module.Accuracy);
        // The cuff is held 1.5 m to the side and 0.3 m up, but the height does not count towards
        // the drag. The tolerance of 0.15 m leaves room for the visitor's own movement in the two
        // frames.
        var expected = new Vector3(1.5f, 0f, 0f);
        Assert.True(Vector3.Distance(expected, c.Offset) < 0.15f, $"offset {c.Offset}");
        Assert.NotEqual(ActorStates.Knockout, c.Zoo.States.CurrentStateID);

        // The position is read again because the visitor may have moved since. 2.5 m is beyond the
        // two-metre limit, so this hold knocks the visitor out.
        c.Hold(c.Pair.Secondary!, c.Module.Position + new Vector3(2.5f, 0.3f, 0f));
        c.Zoo.Host.StepFrames(2);
        Assert.Equal(ActorStates.Knockout, c.Zoo.States.CurrentStateID);
        c.Zoo.Host.StepFrames(1);
        // Once the visitor is knocked out the restraint is lifted, one frame later, although the
        // cuff is still on the wrist.
        Assert.Equal((1f, 1f), c.Module.Accuracy);
    }

    [Fact]
    public void Both_wrists_cuffed_together_go_slack_without_any_drag()
    {
        using var c = new CuffZoo();
        c.References.LeftHandcuffsSocket!.ForceAttach(c.Pair.Main!);
        c.References.RightHandcuffsSocket!.ForceAttach(c.Pair.Secondary!);
        c.Zoo.Host.StepFrames(3);
        Assert.Equal((0.02f, 0.02f), c.Module.Accuracy);
        // Both ends are on the same visitor, so there is nothing outside to pull towards.
        Assert.Equal(Vector3.Zero, c.Offset);
        Assert.Equal(2, c.Module.Handcuffs.Count);
        Assert.NotEqual(ActorStates.Knockout, c.Zoo.States.CurrentStateID);

        // Taken off, the wrist is free again and the map forgets the cuff.
        c.References.RightHandcuffsSocket.ForceUnattach(false);
        c.Zoo.Host.StepFrames(2);
        Assert.Single(c.Module.Handcuffs);
        // The left cuff is still on, but with its partner loose it restrains nothing, so both arms
        // are back at 1.
        Assert.Equal((1f, 1f), c.Module.Accuracy);
    }

    [Fact]
    public void A_cuff_forced_into_a_belt_brings_the_other_out_of_its_wrist_and_onto_the_same_point()
    {
        using var c = new CuffZoo();
        c.References.RightHandcuffsSocket!.ForceAttach(c.Pair.Secondary!);
        c.Zoo.Host.StepFrames(2);
        var belt = c.References.LeftBeltSocket!;
        belt.ForceAttach(c.Pair.Main!);
        // No frame is stepped after the attach, so the other cuff must have left its wrist, and
        // the module forgotten it, within that one call.
        Assert.False(c.Pair.Secondary!.IsAttached);
        Assert.Empty(c.Module.Handcuffs);
        var body = c.Pair.Secondary.GetComponent<Rigidbody>()!;
        Assert.True(Vector3.Distance(belt.AttachPoint.Position, body.Position) < 0.01f, $"at {body.Position}");
    }

    [Fact]
    public void A_taken_cuff_locks_over_a_fifth_of_a_second_and_only_a_held_or_snapped_cuff_snaps_into_sockets()
    {
        using var c = new CuffZoo();
        var cuff = c.Pair.Main!;
        Assert.False(cuff.Enabled);
        cuff.Pickup!.MainGrip!.GrabRight(new TestHands());
        // The grab is completed by calling OnEndGrab directly, just as the release further down is
        // completed with OnEndUngrab.
        cuff.Pickup.MainGrip.OnEndGrab();
        c.Zoo.Host.StepFrames(2);
        Assert.True(cuff.Enabled);
        // Two frames in, the lock has to be on its way and less than half closed; a lock that
        // jumped straight to 1 would fail here.
        Assert.InRange(c.Pair._lockMain.Value, 0f, 0.5f);
        // A further 0.25 s is longer than the fifth of a second the lock takes, so it has reached
        // 1.
        c.Zoo.Host.StepSeconds(0.25f);
        Assert.Equal(1f, c.Pair._lockMain.Value, 3);

        cuff.Pickup.MainGrip.DropRight();
        cuff.Pickup.MainGrip.OnEndUngrab();
        c.Zoo.Host.StepSeconds(0.3f);
        Assert.False(cuff.Enabled);
        Assert.Equal(0f, c.Pair._lockMain.Value, 3);
    }

    [Fact]
    public void A_cuff_on_a_bar_no_longer_collides_with_it_until_it_leaves()
    {
        using var world = ItemWorld.Build();
        var bar = world.Scene.CreateObject("Bar");
        bar.Transform.Position = new Vector3(0f, 1f, 0f);
        var capsule = bar.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.02f;
        capsule.Height = 2f;
        var socket = bar.AddComponent<SocketJoint>();
        // The socket is limited to the handcuffs category, the one the cuff belongs to.
        socket._category = BitFlags.FromIndices((int)SocketCategory.Handcuffs);
        bar.AddComponent<HandcuffsCage>();
        world.Step(2);
        var pair = world.Claim<Handcuffs>("Handcuffs", new Vector3(0.3f, 1f, 0f));
        world.Step(2);
        var cuffCollider = pair.Main!.GetComponent<Collider>()!;

        socket.ForceAttach(pair.Main);
        // Read straight after the attach, with no step between, so the collision pair must already
        // be ignored when ForceAttach returns. The same holds for its return after the detach.
        Assert.True(Physics.GetIgnoreCollision(capsule, cuffCollider));
        socket.ForceUnattach(false);
        Assert.False(Physics.GetIgnoreCollision(capsule, cuffCollider));
    }
}

/*
 * Checks two powered hand tools, the shocker and the hair clipper, by placing their tips near
 * characters and stepping time. The shocker's timing, targeting, hand and layer rules run in
 * ShockWorld, a small scene with two characters either side of the origin. The effects on a
 * complete visitor, such as skeleton, particles, sound and hair colour, run in DemoZoo, where Part
 * finds the visitor's colliders. In these scenes the tool is made kinematic, grabbed, moved to its
 * target and then used. Some steps must pass between moving a tip and reading the result, because
 * targets are gathered as the world runs.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Actors.Ragdoll;

namespace Zoo.Game.Tests.Items;

/// <summary>The shocker on two stand-in characters and on the zoo's visitor; the clipper on the visitor's hair.</summary>
public sealed class ShockerAndClipperTests
{
    /// <summary>
    /// Two characters stand at x = 0.7 and x = -0.7, and the shocker is parked at y = 4, clear of
    /// both, until TipAt brings it down. Its body is kinematic so that it stays where a test puts
    /// it, and its mask starts with all layers on. Disposing this disposes the world.
    /// </summary>
    private sealed class ShockWorld : IDisposable
    {
        public ShockWorld()
        {
            World = ItemWorld.Build();
            A = World.Character(new Vector3(0.7f, 1f, 0f), new List<Vector3>());
            B = World.Character(new Vector3(-0.7f, 1f, 0f), new List<Vector3>());
            Shocker = World.Claim<Shocker>("Shocker", new Vector3(0f, 4f, 0f));
            Shocker.GetComponent<Rigidbody>()!.IsKinematic = true;
            Shocker._layerMask = ~0;
            World.Step(2);
        }

        public ItemWorld World { get; }

        public (StateMachineModule Machine, Rigidbody Part) A { get; }

        public (StateMachineModule Machine, Rigidbody Part) B { get; }

        public Shocker Shocker { get; }

        /// <summary>
        /// Null until a character has been shocked; afterwards it is the last one the shocker took
        /// as its target.
        /// </summary>
        public ActorInstaller? Shocked => Shocker._lastActor;

        public ActorInstaller InstallerOf((StateMachineModule Machine, Rigidbody Part) c) => c.Machine.GetComponent<ActorInstaller>()!;

        public bool KnockedOut((StateMachineModule Machine, Rigidbody Part) c) => c.Machine.CurrentStateID == ActorStates.Knockout;

        // The tip's zone (12 cm) reaches into a 1 m part whose face is 8 cm from it.
        public void TipAt((StateMachineModule Machine, Rigidbody Part) c)
        {
            // The tip goes on the side of the part that faces the origin: for A the part's centre
            // at 0.7 less 0.58 puts it at x = 0.12, and for B at -0.12. Subtracting the trigger
            // point's local position turns the wanted tip position into a position for the shocker
            // itself, which holds only while the shocker is unrotated and unscaled and the point
            // is its direct child.
            var side = MathF.Sign(c.Part.Position.X);
            Shocker.Transform.Position = c.Part.Position - new Vector3(side * (0.5f + 0.08f), 0f, 0f) - Shocker._triggerPoint!.LocalPosition;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void One_use_shocks_the_nearest_character_for_a_second_then_knocks_it_out_and_a_second_use_prolongs_it()
    {
        using var w = new ShockWorld();
        w.TipAt(w.A);
        w.Shocker._pickup!.MainGrip!.GrabRight(new TestHands());
        w.World.Step(3);
        w.Shocker.Use();
        w.World.Headless.StepSeconds(0.6f);
        Assert.Same(w.InstallerOf(w.A), w.Shocked);
        Assert.True(w.Shocker.IsSounding);
        Assert.False(w.KnockedOut(w.A));

        // Used again: the second starts anew, no knock-out in between.
        w.Shocker.Use();
        // The second use comes at 0.6 s, so the shock now ends at about 1.6 s. This check falls at
        // 1.3 s, when an unprolonged shock would already have ended in a knock-out, and the next
        // at 1.7 s, when the prolonged one must have.
        w.World.Headless.StepSeconds(0.7f);
        Assert.True(w.Shocker.IsShocking);
        Assert.False(w.KnockedOut(w.A));
        w.World.Headless.StepSeconds(0.4f);
        Assert.False(w.Shocker.IsShocking);
        Assert.False(w.Shocker.IsSounding);
        Assert.True(w.KnockedOut(w.A));
        Assert.False(w.KnockedOut(w.B));
    }

    [Fact]
    public void The_shock_moves_on_to_the_nearer_character_and_knocks_the_first_out()
    {
        using var w = new ShockWorld();
        w.Shocker._pickup!.MainGrip!.GrabRight(new TestHands());
        w.Shocker.Transform.Position = new Vector3(0f, 1f, 0f) - w.Shocker._triggerPoint!.LocalPosition;
        w.Shocker._triggerPoint.SceneObject.GetComponent<SphereCollider>()!.Radius = 0.3f;
        // With the tip at x = 0.12, A's face at 0.2 is 8 cm away and B's at -0.2 is 32 cm away;
        // moving to B swaps the two distances, and so the nearest character.
        w.TipAt(w.A);
        w.World.Step(3);
        w.Shocker.Use();
        w.World.Step(5);
        Assert.Same(w.InstallerOf(w.A), w.Shocked);

        w.TipAt(w.B);
        w.World.Step(5);
        w.Shocker.Use();
        w.World.Step(3);
        // The first character is knocked out within three steps of the use that moves the shock
        // on, not after waiting out a second of its own.
        Assert.True(w.KnockedOut(w.A));
        Assert.Same(w.InstallerOf(w.B), w.Shocked);
        Assert.False(w.KnockedOut(w.B));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_shocker_does_nothing_in_the_left_hand_nor_on_parts_outside_its_layers(bool leftHand, bool maskedOut)
    {
        using var w = new ShockWorld();
        if (maskedOut)
        {
            // Leaves only layer 20 in the mask, which the characters' parts are not on.
            w.Shocker._layerMask = 1 << 20;
        }

        var grip = w.Shocker._pickup!.MainGrip!;
        if (leftHand)
        {
            grip.GrabLeft(new TestHands());
        }
        else
        {
            grip.GrabRight(new TestHands());
        }

        w.TipAt(w.A);
        w.World.Step(3);
        w.Shocker.Use();
        // Longer than a one-second shock, so a knock-out at the end of one would show up here.
        w.World.Headless.StepSeconds(1.3f);
        Assert.Null(w.Shocked);
        Assert.False(w.KnockedOut(w.A));
        // The mask keeps parts out of the gathered list itself. The left-hand row makes no such
        // demand: there it is enough that the use has no effect.
        if (maskedOut)
        {
            Assert.Empty(w.Shocker._colliders);
        }
    }

    [Fact]
    public void The_zoos_visitor_shows_its_skeleton_under_the_shock_and_is_knocked_out_after_it()
    {
        using var zoo = new DemoZoo();
        var pool = zoo.Host.Scene.FindObjectOfType<PickupPooling>()!;
        Assert.True(pool.TryGet(new PickupTypes(PickupKind.Shocker), out var item, true));
        var shocker = item!.GetComponent<Shocker>()!;
        shocker.GetComponent<Rigidbody>()!.IsKinematic = true;
        shocker._pickup!.MainGrip!.GrabRight(new TestHands());
        var chest = Part(zoo, "RagChest").Bounds.Center;
        // Puts the tip 20 cm in front of the chest's centre along -z, by the same local offset as
        // in TipAt.
        shocker.Transform.Position = chest + new Vector3(0f, 0f, -0.2f) - shocker._triggerPoint!.LocalPosition;
        zoo.Host.StepFrames(3);
        shocker.Use();
        zoo.Host.StepSeconds(0.3f);
        var module = zoo.Module<ShockerModule>();
        // On failure the message lists the gathered colliders with their owner and distance from
        // the tip, which tells a misplaced tip from a use that was ignored.
        Assert.True(module._isShocked, $"targets {string.Join(", ", shocker._colliders.Select(c => $"{c.Name}/{ActorPart.InstallerOf(c.SceneObject)?.Name} {Vector3.Distance(c.ClosestPoint(shocker._triggerPoint.Position), shocker._triggerPoint.Position)}"))}");
        Assert.True(module.SkeletonRenderer!.SceneObject.ActiveSelf);
        Assert.True(zoo.Host.Scene.FindObjectOfType<ParticlesPooling>()!.GetBusyCountByType(new ParticlesTypes(ParticleKind.Electricity)) > 0);
        // Brings the time since the use to 1.2 s, past the end of the one-second shock.
        zoo.Host.StepSeconds(0.9f);
        Assert.False(module._isShocked);
        Assert.Equal(ActorStates.Knockout, zoo.States.CurrentStateID);
    }

    private static Collider Part(DemoZoo zoo, string name)
    {
        var colliders = new List<Collider>();
        zoo.Host.Scene.FindObjectsOfType(colliders);
        // The name alone is not enough, since another actor may have a part of the same name; the
        // installer check keeps only this zoo's visitor. First throws if nothing matches.
        return colliders.First(c => c.Name == name && ActorPart.InstallerOf(c.SceneObject) == zoo.Installer);
    }

    // (distance from the hair, length painted): short at contact, full from 10 cm.
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.005f, 0.1f)]
    [InlineData(0.02f, 0.2f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.3f, 1f)]
    public void The_clipper_leaves_hair_as_long_as_its_distance_allows(float distance, float length)
    {
        using var world = ItemWorld.Build();
        var clipper = world.Claim<HairClipper>("HairClipper", Vector3.Zero);
        // The rows fit ten times the distance, held between 0.1 and 1: 0.005 gives 0.05 and is
        // raised to 0.1, 0.02 gives 0.2, and 0.3 gives 3 and is cut to 1.
        Assert.Equal(length, clipper.HairLength(distance), 3);
    }

    [Fact]
    public void The_clipper_shaves_the_visitors_hair_throws_clippings_of_its_colour_and_quiets_half_a_second_after()
    {
        using var zoo = new DemoZoo();
        var pool = zoo.Host.Scene.FindObjectOfType<PickupPooling>()!;
        var particles = zoo.Host.Scene.FindObjectOfType<ParticlesPooling>()!;
        Assert.True(pool.TryGet(new PickupTypes(PickupKind.HairClipper), out var item, true));
        var clipper = item!.GetComponent<HairClipper>()!;
        clipper.GetComponent<Rigidbody>()!.IsKinematic = true;
        var hands = new TestHands();
        clipper._pickup!.MainGrip!.GrabRight(hands);
        var head = Part(zoo, "RagHead").Bounds.Center;
        var cutHead = clipper._cutPoint!.Parent!;
        // Places the cut point's parent, not the clipper's root, 12 cm above the centre of the
        // head. The bracket is the world offset from root to that parent, so taking it away moves
        // the root by the right amount.
        clipper.Transform.Position = head + new Vector3(0f, 0.12f, 0f) - (cutHead.Position - clipper.Transform.Position);

        // Off: held against the hair it does nothing.
        zoo.Host.StepFrames(10);
        Assert.False(clipper._isCutting);
        Assert.Null(clipper.IdleSource);

        clipper.Use();
        var cut = false;
        // Polls frame by frame, for 60 at most, and stops at the first cutting frame, so the sound
        // and particles below are checked while the cut is under way.
        for (var i = 0; i < 60 && !cut; i++)
        {
            zoo.Host.StepFrame();
            cut = clipper._isCutting;
        }

        Assert.True(cut, $"never cut; length {clipper.LastLength} targets {string.Join(", ", clipper._colliders.Select(c => $"{c.Name}/{ActorPart.InstallerOf(c.SceneObject)?.Name} {Vector3.Distance(c.ClosestPoint(clipper._cutPoint.Position), clipper._cutPoint.Position)}"))}");
        Assert.NotNull(clipper.IdleSource);
        // The running hum drops to a pitch of 0.8 under load and must be back at 1 once the
        // cutting is over.
        Assert.Equal(0.8f, clipper.IdleSource!.Pitch, 3);
        // The clippings effect is locked under the clipper's own instance id, so this finds its
        // effect and no other tool's.
        Assert.True(particles.TryGetLocked(clipper.InstanceId, new ParticlesTypes(ParticleKind.Clippings), out var clippings));
        var hair = zoo.Module<HairModule>().Color;
        Assert.Equal(hair, clippings!.ParticleSystems[0].Material!.GetColor(HairClipper.BaseColorProperty));

        // Away from the head the cutting ends; half a second later the clippings and the cutting sound stop.
        clipper.Transform.Position += new Vector3(0f, 1f, 0f);
        zoo.Host.StepFrames(3);
        // Three frames after leaving the hair the cutting sound must still be there; the further
        // 0.55 s takes it just past the half-second delay.
        Assert.NotNull(clipper.CutSource);
        zoo.Host.StepSeconds(0.55f);
        Assert.Null(clipper.CutSource);
        Assert.Equal(1f, clipper.IdleSource!.Pitch, 3);
        Assert.False(particles.TryGetLocked(clipper.InstanceId, new ParticlesTypes(ParticleKind.Clippings), out _));

        // Let go: the hum stops at once.
        clipper._pickup.MainGrip.DropRight();
        zoo.Host.StepFrame();
        Assert.Null(clipper.IdleSource);
    }
}

/*
 * Checks when police and SWAT officers enter the cage, fight, leave and get their equipment back.
 * Fixture builds a flat test world with one police officer, one SWAT officer and one visitor;
 * tests drive them by changing states, raising actor events or placing a player, and then read the
 * state machine. Many reactions happen inside the raising call, so those tests assert without
 * stepping, while timed ones step the host and compare seconds. One test runs the real zoo scene
 * instead, to follow the whole chain from the officer's knockout to SWAT's fight.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Content;
using Zoo.Content.Actors;
using Zoo.Content.Items;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Pathfinding;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Actors;

namespace Zoo.Game.Tests.Population;

public sealed class OfficerTests
{
    /// <summary>
    /// Ground with both path-finding graphs over it, a wall 2.5 m ahead of the origin on its right half, a pickup pool
    /// with the officers' equipment, and one police officer, one SWAT officer and one visitor, spawned standing still
    /// (the officer at the origin facing +z).
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            // The callback fills the pools, zones and path graphs before anything is spawned,
            // since Spawn takes its characters from the pool and they come with equipment from
            // Pickups.
            World = ActorWorld.Build((w, scene, context) =>
            {
                w.Pool._prefabs.AddRange(new[] { ActorTemplates.Police, ActorTemplates.Swat, ActorTemplates.Visitor });
                var ground = scene.CreateObject("Ground");
                ground.Layer = PhysicsLayers.Ground;
                ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
                var wall = scene.CreateObject("Wall");
                // The box covers x 1 to 5 and z 2.4 to 2.6, so it hides what stands behind it on
                // the right and leaves the left side open.
                wall.Transform.Position = new Vector3(3f, 1.5f, 2.5f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 0.2f);
                var zone = scene.CreateObject("Monkey Zone");
                // The zone spans x 8 to 12 and z -2 to 2: the origin is outside the cage and a
                // character moved to x = 10 is in its middle.
                zone.Transform.Position = new Vector3(10f, 1f, 0f);
                zone.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 4f);
                var z = zone.AddComponent<Zone>();
                z._zoneName = ZoneName.MonkeyZone;
                var elephant = scene.CreateObject("Elephant Zone");
                elephant.Transform.Position = new Vector3(-10f, 1f, 10f);
                elephant.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                var e = elephant.AddComponent<Zone>();
                e._zoneName = ZoneName.ElephantZone;
                w.Zones._zones = [z, e];
                var paths = scene.CreateObject("Paths").AddComponent<PathfindingService>();
                var all = Bounds.FromMinMax(new Vector3(-15f, -0.5f, -15f), new Vector3(15f, 3f, 15f));
                // Both graphs cover the same 30 by 30 m and take the Ground layer alone as
                // walkable ground; they differ in name.
                paths.graphs.Add(new GridGraphSettings { Name = "Grounds", Bounds = all, GroundMask = 1 << PhysicsLayers.Ground });
                paths.graphs.Add(new GridGraphSettings { Name = "Cage", Bounds = all, GroundMask = 1 << PhysicsLayers.Ground });
                Pickups = scene.CreateObject("Pickups").AddComponent<PickupPooling>();
                Pickups._prefabs.AddRange(new[] { CarriedItems.Baton(), CarriedItems.Handcuffs(), CarriedItems.Pistol() });
                context.SceneObject.GetComponent<SceneInstaller>()!.Bind(Pickups);
            });
            World.Host.StepFrame();
            // Subscribed before the first Spawn; later it would miss arrests raised while the
            // characters receive their equipment.
            World.Events.OnActorEvent += (_, e) => ArrestsAtSpawn += e == ActorEventType.PoliceArrested ? 1 : 0;
            Police = Spawn(ActorKind.Police, Vector3.Zero);
            Swat = Spawn(ActorKind.Swat, new Vector3(-6f, 0f, 0f));
            // The visitor is 2.9 m behind the officer, just within the 3 m at which a knockout is
            // noticed all round, so the events raised for it count as witnessed.
            Visitor = Spawn(ActorKind.Visitor, new Vector3(0f, 0f, -2.9f));
            World.Host.StepFrame();
        }

        public ActorWorld World { get; }

        /// <summary>Arrests raised while the characters were spawned with their equipment.</summary>
        public int ArrestsAtSpawn { get; private set; }

        public PickupPooling Pickups { get; private set; } = null!;

        public ActorZoo Police { get; }

        public ActorZoo Swat { get; }

        public ActorZoo Visitor { get; }

        public PoliceEnterState Enter => Police.GetComponent<PoliceEnterState>()!;

        public T Module<T>(ActorBase actor) where T : ActorModule => actor.ActorInstaller!.GetModule<T>()!;

        public void Dispose() => World.Dispose();

        /// <summary>Puts the officer on patrol: with no viewing point in the fixture it waits for one.</summary>
        public void Patrol()
        {
            Police.StateMachine.ChangeState(ActorStates.GoToObservePoint);
            Assert.Equal(ActorStates.GoToObservePoint, Police.StateMachine.CurrentStateID);
        }

        /// <summary>
        /// Moves a character by its root and its rigidbody together, so that the two agree, and
        /// steps one frame so that the zones and states see the new place.
        /// </summary>
        public void MoveRoot(ActorBase actor, Vector3 at)
        {
            var root = Module<AnimatorModule>(actor).Root;
            root.Position = at;
            Module<BodyReferencesModule>(actor).Rigidbody!.Position = at;
            World.Host.StepFrame();
        }

        /// <summary>
        /// Takes a character of the kind from the pool and makes it stand still before it is
        /// spawned, so that it does not walk off from the place a test relies on.
        /// </summary>
        private ActorZoo Spawn(ActorKind kind, Vector3 at)
        {
            Assert.True(World.Pool.TryGet(new ActorTypes(kind), out var item, false));
            var actor = (ActorZoo)item!.ActorBase!;
            ActorPathTests.StandStill(actor);
            var spawn = World.Scene.CreateObject("spawn").Transform;
            spawn.Position = at;
            actor.Spawn(spawn, 0);
            return actor;
        }
    }

    [Theory]
    [InlineData(9, ActorStates.GoToObservePoint)]
    [InlineData(10, ActorStates.EnterCage)]
    public void The_tenth_witnessed_knockout_sends_the_patrolling_officer_in(int knockouts, ActorStates expected)
    {
        using var f = new Fixture();
        f.Patrol();
        // Each Raise is handled within the call, so no frame is needed: after nine the officer
        // still patrols, and the tenth sends it in.
        for (var i = 0; i < knockouts; i++)
        {
            f.World.Events.Raise(f.Visitor, ActorEventType.Knockout);
        }

        Assert.Equal(expected, f.Police.StateMachine.CurrentStateID);
    }

    [Fact]
    public void A_count_reached_while_knocked_out_waits_for_the_next_patrol_step_and_its_own_knockout_never_counts()
    {
        using var f = new Fixture();
        // Put in Knockout first, so the count can grow past ten without the officer being able to
        // act on it.
        f.Police.StateMachine.ChangeState(ActorStates.Knockout);
        for (var i = 0; i < 12; i++)
        {
            f.World.Events.Raise(f.Visitor, ActorEventType.Knockout);
            f.World.Events.Raise(f.Police, ActorEventType.Knockout);
        }

        Assert.Equal(ActorStates.Knockout, f.Police.StateMachine.CurrentStateID);
        // Twenty-four events were raised, twelve for each character. A count of 12 shows that
        // those for the officer itself were left out.
        Assert.Equal(12, f.Enter._knockedAmount);
        // Entering a patrol state is enough: the waiting count is checked during the change, and
        // the officer is already in EnterCage when the call returns.
        f.Police.StateMachine.ChangeState(ActorStates.ObserveAction);
        Assert.Equal(ActorStates.EnterCage, f.Police.StateMachine.CurrentStateID);

        // Leaving the climb starts the count afresh.
        f.Police.StateMachine.ChangeState(ActorStates.Idle);
        Assert.Equal(0, f.Enter._knockedAmount);
    }

    /// <summary>
    /// The eyes are at the origin looking along +z. The line to (3, 5) crosses z = 2.5 at x = 1.5,
    /// inside the wall's x 1 to 5, so it is blocked; the line to (-2, 5) crosses at x = -1.25 and
    /// is clear.
    /// </summary>
    [Theory]
    [InlineData(0f, -2.9f, true)] // behind, within 3 m
    [InlineData(0f, -3.1f, false)] // behind, beyond 3 m
    [InlineData(-2f, 5f, true)] // ahead, far, open view
    [InlineData(3f, 5f, false)] // ahead, far, behind the wall
    public void A_knockout_is_seen_near_by_all_round_farther_only_ahead_and_never_through_a_wall(float x, float z, bool seen)
    {
        using var f = new Fixture();
        var eyes = new Vector3(0f, 1.6f, 0f);
        Assert.Equal(seen, f.Enter.IsInFOV(eyes, Vector3.UnitZ, new Vector3(x, 1.6f, z)));
    }

    [Theory]
    [InlineData(1.9f, ActorStates.EnterCage)]
    [InlineData(2.1f, ActorStates.GoToObservePoint)]
    public void A_hit_by_the_item_the_player_threw_sends_the_officer_in_for_two_seconds(float after, ActorStates expected)
    {
        using var f = new Fixture();
        f.Patrol();
        var item = f.World.Scene.CreateObject("Banana").AddComponent<Pickup>();
        var other = f.World.Scene.CreateObject("Apple").AddComponent<Pickup>();
        // The throw names the item and starts the two seconds: a hit 1.9 s later still counts, one
        // at 2.1 s does not.
        f.World.Forwarder.ObjectThrown(item);
        f.World.Host.StepSeconds(after);
        // The other item hits first, within the same time, and must change nothing. So it is the
        // thrown item that matters, not just any hit after a throw.
        f.Enter.OnHitReceived(other.SceneObject, Vector3.Zero, Vector3.UnitX * 5f, 2f);
        Assert.Equal(ActorStates.GoToObservePoint, f.Police.StateMachine.CurrentStateID);
        f.Enter.OnHitReceived(item.SceneObject, Vector3.Zero, Vector3.UnitX * 5f, 2f);
        Assert.Equal(expected, f.Police.StateMachine.CurrentStateID);
    }

    [Theory]
    [InlineData("Handcuffs", 2)]
    [InlineData("Baton", 0)]
    public void Handcuffs_on_a_wrist_raise_the_arrest_once_per_attachment_and_its_own_equipment_none(string kind, int arrests)
    {
        using var f = new Fixture();
        // The spawned officer carries handcuffs on its belt; putting them there must not have
        // counted as an arrest.
        Assert.Equal(0, f.ArrestsAtSpawn);
        var heard = 0;
        f.World.Events.OnActorEvent += (a, e) => heard += e == ActorEventType.PoliceArrested && a == f.Police ? 1 : 0;
        Assert.True(f.Pickups.TryGet(ScriptableEnum.Named<PickupTypes>(kind), out var item, true));
        var socket = f.Module<BodyReferencesModule>(f.Police).RightHandcuffsSocket!;
        // Attached, taken off and attached again: handcuffs must raise the event twice, once for
        // each attachment, while a baton in the same wrist socket raises none.
        socket.ForceAttach(item!.Socketable!);
        socket.ForceUnattach(true);
        socket.ForceAttach(item.Socketable!);
        Assert.Equal(arrests, heard);
    }

    [Fact]
    public void The_officer_cuffed_with_the_cuff_the_player_holds_brings_swat()
    {
        using var f = new Fixture();
        var heard = 0;
        f.World.Events.OnActorEvent += (a, e) => heard += e == ActorEventType.PoliceArrested && a == f.Police ? 1 : 0;
        Assert.True(f.Pickups.TryGet(new PickupTypes(PickupKind.Handcuffs), out var item, true));
        var pair = item!.GetComponent<Veltrane.Zoo.Handcuffs>()!;

        // The held cuff hangs from the player's hand, out of its pooled item.
        var hand = f.World.Scene.CreateObject("Hand");
        // One cuff of the pair is held and then moved under the hand. Its parents no longer lead
        // to the pooled item, so the arrest must be recognised from the cuff itself.
        pair.Secondary!.Pickup!.MainGrip!.GrabRight(new TestHands());
        pair.Secondary.Transform.SetParent(hand.Transform, true);
        f.Module<BodyReferencesModule>(f.Police).LeftHandcuffsSocket!.ForceAttach(pair.Secondary);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void After_the_reset_the_officer_gets_new_equipment_of_the_kinds_it_lost_in_the_same_sockets()
    {
        using var f = new Fixture();
        var refs = f.Module<BodyReferencesModule>(f.Police);
        var cuffs = refs.LeftBeltSocket!;
        var baton = refs.RightBeltSocket!;
        Assert.True(cuffs.IsAttached && baton.IsAttached, "spawned with its equipment");
        // Kept before the detachment, since the socket's list no longer gives it afterwards. The
        // pair is then switched off, so it is gone and not just lying near.
        var lost = cuffs.Socketables[0];
        cuffs.ForceUnattach(true);
        lost.SceneObject.SetActive(false);
        var kept = baton.Socketables[0];

        var reattacher = f.Module<SocketReattacher>(f.Police);
        // The reattacher still knows both sockets although one is now empty; without that memory
        // it could not tell what belongs there.
        Assert.Equal(2, reattacher.SocketPairs.Count);
        // Entering the state hands out the equipment within the call, so the socket is checked
        // with no frame in between.
        f.Police.StateMachine.ChangeState(ActorStates.ActorPostFight);
        Assert.Equal(ActorStates.ActorPostFight, f.Police.StateMachine.CurrentStateID);
        Assert.True(cuffs.IsAttached);
        // Compares the kind and not the object, because any pair from the pool will do as a
        // replacement.
        Assert.Equal(new PickupTypes(PickupKind.Handcuffs).Value, cuffs.Socketables[0].SceneObject.GetComponentInParent<PickupPoolingItem>()!.ItemType.Value);
        // A socket that lost nothing keeps the very same baton; replacing it would be wrong even
        // with one of the same kind.
        Assert.Same(kept, baton.Socketables[0]);
        f.World.Host.StepSeconds(2.2f);
        Assert.Equal(ActorStates.GoToObservePoint, f.Police.StateMachine.CurrentStateID);
    }

    /// <summary>
    /// A negative knockoutAt means no knockout, and a negative leavesAt means the officer must not
    /// leave at all. The last row adds up as 1.5 s until the knockout plus 2 s of waiting anew,
    /// which makes 3.5 s.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -1f, -1f)] // on the floor's reach: it fights on
    [InlineData(2.5f, -1f, 2f)] // out of reach: it stops and leaves 2 s later
    [InlineData(2.5f, 1.5f, 3.5f)] // a knock-out at 1.5 s brings it back to the player first
    public void The_officer_gives_the_player_up_beyond_two_metres_from_the_floor_and_leaves_two_seconds_later(float height, float knockoutAt, float leavesAt)
    {
        using var f = new Fixture();
        FightTests.Player(f.World, new Vector3(0f, height, 1.5f));
        f.Police.StateMachine.ChangeState(ActorStates.ActorFight);
        var frames = f.World.Host.StepUntil(() =>
        {
            // The window is 0.016 s wide, a little less than a frame of 1/60 s, so the event is
            // raised in one frame at most.
            if (knockoutAt > 0f && MathF.Abs(f.World.Host.Host.Time.Time - knockoutAt) < 0.008f)
            {
                f.World.Events.Raise(f.Visitor, ActorEventType.Knockout);
            }

            return f.Police.StateMachine.CurrentStateID != ActorStates.ActorFight;
        }, 60 * 5);
        if (leavesAt < 0f)
        {
            // StepUntil's -1 says that the officer was still fighting after all five seconds.
            Assert.Equal(-1, frames);
            return;
        }

        Assert.Equal(ActorStates.ExitCage, f.Police.StateMachine.CurrentStateID);
        Assert.Equal(leavesAt, frames / 60f, 0.15f);
    }

    [Theory]
    [InlineData(10f, ActorStates.ActorFight)]
    [InlineData(0f, ActorStates.EnterCage)]
    public void Knocked_out_the_officer_gets_up_and_goes_back_to_the_fight_at_once_in_the_cage_else_by_climbing_in(float x, ActorStates next)
    {
        using var f = new Fixture();
        // At x = 10 the officer stands in the monkey zone, at x = 0 outside it. The place must be
        // set first, as it decides which state follows Standup.
        f.MoveRoot(f.Police, new Vector3(x, 0f, 0f));
        f.Police.StateMachine.ChangeState(ActorStates.Standup);
        // Checked at 1.4 s, when it must still be getting up, and then given 30 frames more, so
        // the change has to come between about 1.4 and 1.9 s.
        f.World.Host.StepSeconds(1.4f);
        Assert.Equal(ActorStates.Standup, f.Police.StateMachine.CurrentStateID);
        var frames = f.World.Host.StepUntil(() => f.Police.StateMachine.CurrentStateID != ActorStates.Standup, 60);
        Assert.InRange(frames, 0, 30);
        Assert.Equal(next, f.Police.StateMachine.CurrentStateID);
    }

    [Fact]
    public void In_the_zoo_the_officers_knockout_brings_swat_over_the_bars_with_its_pistol_to_the_fight()
    {
        using var host = new HeadlessHost();
        global::Zoo.Content.Scenes.SceneCatalog.RegisterAll(host.Host.Scenes);
        // Capturing starts before the scene loads, so that errors from loading are part of the
        // last check.
        using var log = Log.Capture();
        host.Host.Scenes.LoadScene(global::Zoo.Content.Scenes.SceneCatalog.ZooIndex);
        var lifecycle = host.Scene.FindObjectOfType<ActorsLifecycle>()!;
        var pool = host.Scene.FindObjectOfType<ActorPooling>()!;
        // The lifecycle sends the officer out by itself after some time, and 20 s of frames are
        // allowed for it.
        Assert.True(host.StepUntil(() => lifecycle.Police != null, 60 * 20) >= 0, "an officer is out");
        var police = (ActorZoo)lifecycle.Police!.ActorBase!;
        Assert.True(police.StateMachine.IsState(ActorStates.GoToObservePoint, ActorStates.ObserveAction));
        var swatKind = BitFlags.Of(ActorKind.Swat);
        // No SWAT officer may be out yet, or the one found below would prove nothing.
        Assert.Equal(0, pool.GetBusyCountByTypes(swatKind));

        // The state change alone brings SWAT: its officer is already busy in the pool and in
        // EnterCage when the call returns, before any frame.
        police.StateMachine.ChangeState(ActorStates.Knockout);
        ActorZoo? swat = null;
        // The first SWAT officer found is kept; items of other kinds give null, so the search goes
        // on over the remaining ones.
        pool.ForEachBusyActor(item => swat ??= item.ItemType.Value == (int)ActorKind.Swat ? item.ActorBase as ActorZoo : null);
        Assert.NotNull(swat);
        Assert.Equal(ActorStates.EnterCage, swat!.StateMachine.CurrentStateID);
        var hand = swat.ActorInstaller!.GetModule<BodyReferencesModule>()!.RightHandSocket!;
        Assert.NotNull(hand.Socketables[0].SceneObject.GetComponentInChildren<Pistol>());
        // SWAT has to walk to the cage and climb in before it fights, hence the long limit of 40
        // s. The state is put in the message to show where it got stuck.
        var fighting = host.StepUntil(() => swat.StateMachine.CurrentStateID == ActorStates.ActorFight, 60 * 40);
        Assert.True(fighting >= 0, $"climbed in to fight (state {swat.StateMachine.CurrentStateID})");
        Assert.True(swat.ActorInstaller.GetModule<AnimatorModule>()!.Root.Position.Z > 0f, "inside the bars");
        // Limited to errors that mention State or Actor, so messages about other things do not
        // fail this test.
        Assert.DoesNotContain(log.Errors, e => e.Contains("State", StringComparison.Ordinal) || e.Contains("Actor", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2.1f, true, true)]
    [InlineData(1.9f, true, false)]
    [InlineData(2.1f, false, false)] // no pistol: it punches or kicks instead
    public void Swat_shoots_a_player_beyond_two_metres_and_punches_a_nearer_one(float distance, bool pistol, bool shoots)
    {
        using var f = new Fixture();
        var hand = f.Module<BodyReferencesModule>(f.Swat).RightHandSocket!;
        Assert.True(hand.IsAttached, "spawned with its pistol");
        if (!pistol)
        {
            // The pistol is taken away before the fight state is entered, and the fight must then
            // find none.
            hand.Socketables[0].SceneObject.SetActive(false);
            hand.ForceUnattach(true);
        }

        var root = f.Module<AnimatorModule>(f.Swat).Root.Position;
        // The player is placed straight ahead of the officer's root, so the distance in the row is
        // the full distance on the ground.
        FightTests.Player(f.World, root + new Vector3(0f, 0f, distance));
        f.Swat.StateMachine.ChangeState(ActorStates.ActorFight);
        var fight = f.Swat.GetComponent<SWATFightState>()!;
        Assert.Equal(pistol, fight._pistol != null);
        Assert.Equal(shoots, fight.CheckCanShoot());
    }

    [Fact]
    public void With_accuracy_one_the_aim_is_the_offset_to_the_target_and_lower_accuracy_keeps_some_of_the_facing()
    {
        var origin = new Vector3(1f, 1.4f, 0f);
        var forward = Vector3.UnitZ;
        var target = new Vector3(1f, 1.2f, 3f);
        // The offset is (0, -0.2, 3). With accuracy 1 it is the aim itself; with 0.5 the aim lies
        // halfway between the facing (0, 0, 1) and the offset, at (0, -0.1, 2). The result is not
        // normalised.
        Assert.Equal(target - origin, SWATFightState.Aim(origin, forward, target, 1f));
        Assert.Equal(forward + ((target - origin - forward) * 0.5f), SWATFightState.Aim(origin, forward, target, 0.5f));
    }

    [Theory]
    [InlineData(PhysicsLayers.Player, 0f, true)]
    [InlineData(PhysicsLayers.Default, 0f, false)]
    [InlineData(PhysicsLayers.Player, 1.5f, true)] // it stepped aside during the warning: the shot still goes where it aimed
    public void A_shot_hurts_the_player_only_on_the_players_layers(int layer, float stepAside, bool hurts)
    {
        using var f = new Fixture();
        var fight = f.Swat.GetComponent<SWATFightState>()!;
        // Full accuracy keeps the shot on the line to the target, and a zero attack period removes
        // the wait, so that the shot falls within the seconds stepped below.
        fight._shotAccuracy = 1f;
        fight._attackPeriod = Vector2.Zero;
        var root = f.Module<AnimatorModule>(f.Swat).Root.Position;
        // At 8 m the player is well beyond the 2 m at which SWAT would punch, so this attack is a
        // shot.
        var at = root + new Vector3(0f, 1.3f, 8f);
        FightTests.Player(f.World, at);
        // A body with a collider for the shot to hit. Its layer is what the rows change, and being
        // kinematic it stays at the aimed place without falling.
        var body = f.World.Scene.CreateObject("Player Body");
        body.Layer = layer;
        body.Transform.Position = at;
        body.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.2f, 0.8f);
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var attacks = 0;
        f.World.Events.OnActorEvent += (a, e) => attacks += e == ActorEventType.Attack && a == f.Swat ? 1 : 0;

        f.Swat.StateMachine.ChangeState(ActorStates.ActorFight);
        f.World.Host.StepSeconds(1f);
        // In the last row the officer itself is moved 1.5 m sideways after it has aimed. The shot
        // must still hit, so its line may not be worked out again when it fires.
        f.MoveRoot(f.Swat, root + new Vector3(stepAside, 0f, 0f));
        f.World.Host.StepSeconds(1.5f);
        // One shot of 0.5 (the health regrows a little since).
        Assert.InRange(f.World.PlayerHealth.Health, hurts ? 0.5f : 1f, hurts ? 0.7f : 1f);
        // The Attack event goes with a hit: a shot that strikes another layer raises none, and one
        // hit raises it once.
        Assert.Equal(hurts ? 1 : 0, attacks);
    }
}

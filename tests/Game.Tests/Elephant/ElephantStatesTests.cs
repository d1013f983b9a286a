/*
 * Drives the elephant's state machine through what can happen to it: items put in its trunk, hits,
 * awards to hand out and a cooldown that makes it sleep. Each test builds its own world, triggers
 * one event, then steps frames and checks the state along with its effects on the trunk socket,
 * the item or the player. Idle is the state that accepts items and the one the others return to,
 * except that a running cooldown leads back to sleep. Setup passed to Build runs before the world
 * is returned.
 */
using System.Numerics;
using GeneralTools;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Content.Items;
using Zoo.Engine;
using Zoo.Game.Tests.Quests;

namespace Zoo.Game.Tests.Elephant;

public sealed class ElephantStatesTests
{
    /// <summary>A bring-item task for the test's kinds; it counts nothing itself.</summary>
    private sealed class BringTask : QuestTask, IBringItemTask
    {
        public BitFlags Kinds;

        /// <summary>
        /// The elephant reads the wanted kinds from here to decide on an item; the empty overrides
        /// only satisfy the base class.
        /// </summary>
        public BitFlags TargetPickupTypes => Kinds;

        protected override void ActivateTask()
        {
        }

        protected override void DeactivateTask()
        {
        }

        protected override void OnGrab(IQuestGrip grip, HandType handType)
        {
        }

        protected override void OnUngrab(IQuestGrip grip, HandType handType)
        {
        }

        protected override void OnActorSpawned(ActorBase actor)
        {
        }
    }

    private static BitFlags Kinds(string name) => BitFlags.FromValues(ScriptableEnum.Named<PickupTypes>(name));

    [Theory]
    [InlineData(false, "", "Banana", "give Banana")]
    [InlineData(true, "", "Apple", "give Apple|pre Apple|take Apple")]
    [InlineData(true, "Banana", "Apple", "give Apple")]
    [InlineData(true, "Banana", "Banana", "give Banana|pre Banana|take Banana")]
    public void An_item_in_the_trunk_is_refused_after_half_a_second_unless_something_takes_items_and_the_bring_task_wants_its_kind(
        bool listening, string wanted, string given, string events)
    {
        using var world = ElephantWorld.Build((e, q) =>
        {
            if (wanted.Length > 0)
            {
                var quest = q.AddQuest("Bring");
                q.AddTask<BringTask>(quest, "Bring me one", setup: t => t.Kinds = Kinds(wanted));
            }
        });
        // With nobody listening for items, even a plain one is refused.
        if (listening)
        {
            world.ListenForItems();
        }

        // Briefing has to be over and the elephant idle, or the trunk would not take the item.
        world.Quests.StepUntil(() => !world.Quests.Container.IsBriefing && world.State == ActorStates.Idle);
        var item = world.GiveFromPool(given);
        Assert.Equal(ActorStates.Interact, world.State);
        world.StepSeconds(0.45f);
        // The decision falls at 0.5 s, so the item is checked at 0.45 s and again at 0.55 s.
        Assert.True(item.GetComponent<Socketable>()!.IsAttached, "still in the trunk before the elephant decides");
        world.StepSeconds(0.1f);
        // "pre" is raised only for an accepted item, so the expected events also tell which
        // outcome to check. An Apple while a Banana is wanted logs just "give Apple".
        var accepted = events.Contains("pre", StringComparison.Ordinal);
        // A refusal must show both signs at once, an item let go and a return to idle. For an
        // accepted item at least one of them must be missing.
        Assert.Equal(!accepted, !item.GetComponent<Socketable>()!.IsAttached && world.State == ActorStates.Idle);
        world.StepSeconds(2.5f);
        Assert.Equal(events.Split('|'), world.Events);
        Assert.Equal(ActorStates.Idle, world.State);
        if (accepted)
        {
            Assert.False(item.SceneObject.ActiveSelf); // eaten: back in its pool
            Assert.True(world.Pool.IsFree(item));
        }
        else
        {
            Assert.True(item.SceneObject.ActiveSelf); // dropped
        }
    }

    [Fact]
    public void A_hat_is_worn_on_the_first_head_socket_that_takes_hats_and_only_there()
    {
        // Assigned inside the build callback, so it is usable only once Build has returned.
        SocketBase second = null!;
        using var world = ElephantWorld.Build((e, q) =>
        {
            // A second socket that takes hats after the hat socket.
            var extra = q.Scene.CreateObject("Second hat socket", e.Body.HeadArmatureTransform);
            second = extra.AddComponent<Socket>();
            second._category = BitFlags.FromIndices((int)SocketCategory.Hat);
            // The category was written straight to its field, so validation is run by hand to let
            // the socket take it up.
            second.OnValidate();
            e.Body._maskSocket = second;
        });
        world.ListenForItems();
        world.Quests.StepFrames(5);
        var hat = Wearables.Hat().Instantiate(world.Quests.Scene, new Vector3(-1f, 1f, 0f), Quaternion.Identity).GetComponent<Socketable>()!;
        // The hat comes from no pool and is attached directly, then needs about three seconds to
        // travel from trunk to head.
        world.TrunkSocket.ForceAttach(hat);
        world.StepSeconds(3f);
        Assert.Same(hat, world.Body.HeadSockets[0].GetFirst());
        Assert.False(second.IsAttached);
        Assert.Equal(ActorStates.Idle, world.State);
    }

    [Theory]
    [InlineData(ActorStates.Sleep)]
    [InlineData(ActorStates.ActorFight)]
    public void An_item_put_into_the_trunk_outside_idle_starts_no_take(ActorStates state)
    {
        using var world = ElephantWorld.Build();
        world.ListenForItems();
        world.Quests.StepFrames(5);
        world.Machine.ChangeState(state);
        // Outside idle the trunk closes, which is why not even a "give" event is logged below.
        Assert.False(world.TrunkSocket.CanAttach);
        world.GiveFromPool("Banana");
        world.Quests.StepFrames(2);
        Assert.Equal(state, world.State);
        Assert.Empty(world.Events);
    }

    [Theory]
    [InlineData(2.9f, 1.5f, false)]
    [InlineData(3.0f, 1.5f, true)]
    [InlineData(3.0f, 2.1f, false)]
    public void A_hit_provokes_a_strike_at_impulse_3_with_the_player_within_2_m(float impulse, float distance, bool strikes)
    {
        using var world = ElephantWorld.Build();
        world.Quests.StepFrames(30);
        world.PlacePlayer(distance);
        world.Body.BodyHitReciever!.Hit(null, Vector3.Zero, new Vector3(impulse, 0f, 0f), 2f);
        // No frame is stepped after the hit, so the change of state must happen within the call.
        Assert.Equal(strikes ? ActorStates.ActorFight : ActorStates.Idle, world.State);
    }

    [Fact]
    public void A_strike_that_lands_costs_the_player_1_and_ends_the_attack()
    {
        using var world = ElephantWorld.Build();
        world.Quests.StepFrames(30);
        world.Body.BodyHitReciever!.Hit(null, Vector3.Zero, new Vector3(0f, 0f, 3f), 2f);
        Assert.Equal(ActorStates.ActorFight, world.State);
        Assert.Equal(1f, world.Damage.Health);
        // Starting health is 1 and a strike costs 1, so a single landed strike is enough to see
        // the player dying.
        world.Quests.StepUntil(() => world.Damage.IsDying, 120);
        Assert.True(world.Damage.IsDying); // a full health's worth: the player dies
        world.StepSeconds(1.5f);
        Assert.Equal(ActorStates.Idle, world.State);
    }

    [Fact]
    public void With_the_player_out_of_reach_after_a_strike_the_elephant_gives_up_5_s_later()
    {
        using var world = ElephantWorld.Build();
        world.Quests.StepFrames(30);
        world.Body.BodyHitReciever!.Hit(null, Vector3.Zero, new Vector3(0f, 0f, 3f), 2f);
        // Moved away only after the attack has begun, since a hit from 3 m would not have provoked
        // one. The strike then misses.
        world.PlacePlayer(3f);
        var attack = world.Root.GetComponent<ElephantAttackState>()!;
        // The attack time turning positive marks the strike, and the five seconds are counted from
        // there.
        world.Quests.StepUntil(() => attack._lastAttackTime > 0f, 300);
        var struck = world.Quests.Host.Time.Time;
        world.Quests.StepUntil(() => world.State != ActorStates.ActorFight, 600);
        Assert.InRange(world.Quests.Host.Time.Time - struck, 5f, 5.1f);
        Assert.Equal(ActorStates.Idle, world.State);
        Assert.False(world.Damage.IsDying);
    }

    [Theory]
    [InlineData("Banana", true)]
    [InlineData("Pistol", false)]
    public void An_award_is_handed_out_through_the_trunk_and_accepted_even_when_the_pool_cannot_supply_its_kind(string kind, bool supplied)
    {
        using var world = ElephantWorld.Build();
        world.Quests.StepFrames(30);
        var award = world.Quests.Scene.CreateObject("award").AddComponent<PickupTaskAward>();
        award.PickupType = ScriptableEnum.Named<PickupTypes>(kind);
        SceneObject? given = null;
        // Catches the item as it enters the trunk, because by the end the socket is empty again
        // and could not tell whether there had been one.
        world.TrunkSocket.Attached += (s, _) => given = s.SceneObject;
        world.Quests.Hub.RaiseGiveItem(award);
        Assert.Equal(ActorStates.GivePickup, world.State);
        Assert.False(world.Machine.CanChangeTo(ActorStates.Idle)); // busy handing out

        world.Quests.StepUntil(() => world.State != ActorStates.GivePickup, 300);
        // The award counts as accepted even if no item could be supplied; otherwise the handover
        // would never complete.
        Assert.True(award.IsAccepted);
        Assert.Equal(ActorStates.Idle, world.State);
        Assert.False(world.TrunkSocket.IsAttached); // dropped to the player, or never there
        // A supplied item must still be active, which shows it was let go and not returned to its
        // pool.
        Assert.Equal(supplied, given != null && given.ActiveSelf);
    }

    [Fact]
    public void The_elephant_sleeps_while_the_cooldown_runs_strikes_back_from_sleep_and_wakes_when_it_ends()
    {
        const long now = 1_700_000_000;
        // The stored end lies 60 s ahead of the clock, so the elephant goes to sleep soon after
        // the world starts.
        using var world = ElephantWorld.Build(storedCooldownEnd: now + 60);
        var particles = world.Root.GetComponent<ElephantSleepState>()!._sleepParticle!;
        world.Quests.StepFrames(30);
        Assert.Equal(ActorStates.Sleep, world.State);
        // Sleep shuts the trunk, and waking has to open it again.
        Assert.False(world.TrunkSocket.CanAttach);
        Assert.True(particles.IsEmitting);

        // Hit hard in its sleep, it strikes, and goes back to sleep while the cooldown runs.
        world.Body.BodyHitReciever!.Hit(null, Vector3.Zero, new Vector3(0f, 0f, 3f), 2f);
        Assert.Equal(ActorStates.ActorFight, world.State);
        Assert.False(particles.IsEmitting);
        world.Quests.StepUntil(() => world.State != ActorStates.ActorFight, 300);
        // The end of the attack has to look at the cooldown again rather than always choose idle.
        Assert.Equal(ActorStates.Sleep, world.State);

        // Jumps the clock one second past the end; waking depends on this clock and not on frames
        // played.
        world.Quests.Clock.Now = now + 61;
        world.Quests.StepFrames(2);
        Assert.Equal(ActorStates.Idle, world.State);
        Assert.True(world.TrunkSocket.CanAttach);
        Assert.False(particles.IsEmitting);
    }
}

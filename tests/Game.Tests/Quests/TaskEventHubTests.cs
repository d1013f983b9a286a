/*
 * Checks that the hub passes each notification to a running quest task and no longer reaches it
 * once the task has ended. HubProbeTask turns each call it receives into a line of text in Heard;
 * the theory raises one notification per row through a switch, compares the text, ends the task
 * and raises it again. The second test uses the hub with local handlers and covers raising with no
 * subscriber, call order and the listener flags. A new notification needs a handler, a
 * subscription, a matching removal, a data row and a case in the switch.
 */
using GeneralTools;
using Quests;
using Veltrane.VR;
using Veltrane.Actors;
using Veltrane.Zoo;

namespace Zoo.Game.Tests.Quests;

public sealed class TaskEventHubTests
{
    /// <summary>
    /// These values come back as the 7 and the 1 in the expected texts of Notifications, so
    /// changing one means changing those rows.
    /// </summary>
    private static readonly PickupTypes Banana = new(7);
    private static readonly ActorTypes Visitor = new(1);

    /// <summary>A task that listens to every notification of the hub while it is active.</summary>
    private sealed class HubProbeTask : QuestTask
    {
        /// <summary>
        /// Grows by one entry per handler call, in the order received, and is not cleared, so
        /// silence after the end shows as an unchanged count.
        /// </summary>
        public List<string> Heard { get; } = new();

        /// <summary>
        /// Subscribes named methods and not lambdas, because DeactivateTask can remove only a
        /// delegate equal to the one added here.
        /// </summary>
        protected override void ActivateTask()
        {
            var hub = TaskEventCollector;
            hub.OnTakeItem += TakeItem;
            hub.OnPreTakeItem += PreTakeItem;
            hub.OnGiveItem += GiveItem;
            hub.OnHitCage += HitCage;
            hub.OnHitActor += HitActor;
            hub.OnHitActorBone += HitActorBone;
            hub.OnGiveItemToActor += GiveItemToActor;
            hub.OnStealItemFromActor += Steal;
            hub.OnPhotoShot += Photo;
            hub.OnGrabActor += GrabActor;
            hub.OnDropActor += DropActor;
            hub.OnElephantGiveItem += ElephantGiveItem;
            hub.OnElephantHighlight += Highlight;
        }

        /// <summary>
        /// Mirrors ActivateTask line by line; a missing removal would leave the ended task
        /// listening, and that notification's row would fail after the second Raise.
        /// </summary>
        protected override void DeactivateTask()
        {
            var hub = TaskEventCollector;
            hub.OnTakeItem -= TakeItem;
            hub.OnPreTakeItem -= PreTakeItem;
            hub.OnGiveItem -= GiveItem;
            hub.OnHitCage -= HitCage;
            hub.OnHitActor -= HitActor;
            hub.OnHitActorBone -= HitActorBone;
            hub.OnGiveItemToActor -= GiveItemToActor;
            hub.OnStealItemFromActor -= Steal;
            hub.OnPhotoShot -= Photo;
            hub.OnGrabActor -= GrabActor;
            hub.OnDropActor -= DropActor;
            hub.OnElephantGiveItem -= ElephantGiveItem;
            hub.OnElephantHighlight -= Highlight;
        }

        /// <summary>
        /// This override and the two after it stay empty, so grabs, releases and spawns that arrive
        /// outside the hub add nothing to Heard.
        /// </summary>
        protected override void OnGrab(IQuestGrip grip, HandType handType)
        {
        }

        protected override void OnUngrab(IQuestGrip grip, HandType handType)
        {
        }

        protected override void OnActorSpawned(ActorBase actor)
        {
        }

        private void TakeItem(PickupTypes k) => Heard.Add($"TakeItem {k.Value}");

        private void PreTakeItem(PickupTypes k) => Heard.Add($"PreTakeItem {k.Value}");

        /// <summary>
        /// An award without a type gives "GiveItem " with nothing after it, since a null in an
        /// interpolated string becomes empty text.
        /// </summary>
        private void GiveItem(PickupTaskAward a) => Heard.Add($"GiveItem {a.PickupType?.Value}");

        /// <summary>
        /// A null kind stands for a hit by no item: k?.Value is then null and the text becomes
        /// "HitCage none", whereas kind 7 gives "HitCage 7".
        /// </summary>
        private void HitCage(PickupTypes? k) => Heard.Add($"HitCage {k?.Value.ToString() ?? "none"}");

        private void HitActor(PickupTypes k) => Heard.Add($"HitActor {k.Value}");

        private void HitActorBone(PickupTypes k, ActorBase a, int bone) => Heard.Add($"HitActorBone {k.Value} {a.Name} {bone}");

        private void GiveItemToActor(PickupTypes k, TaskGiveItemSocket s) => Heard.Add($"GiveItemToActor {k.Value} {s}");

        private void Steal(PickupTypes k) => Heard.Add($"StealItemFromActor {k.Value}");

        /// <summary>
        /// Kinds are joined in order with repeats kept, so two bananas in one photo read [7,7] and
        /// an empty list would read [].
        /// </summary>
        private void Photo(ActorBase a, IReadOnlyList<PickupTypes> kinds) => Heard.Add($"PhotoShot {a.Name} [{string.Join(",", kinds.Select(x => x.Value))}]");

        private void GrabActor(ActorTypes k, ActorBase a) => Heard.Add($"GrabActor {k.Value} {a.Name}");

        private void DropActor(ActorTypes k, ActorBase a) => Heard.Add($"DropActor {k.Value} {a.Name}");

        private void ElephantGiveItem(PickupTypes k) => Heard.Add($"ElephantGiveItem {k.Value}");

        private void Highlight() => Heard.Add("ElephantHighlight");

        /// <summary>
        /// Lets the test end the task through the base class's own path, which must lead to
        /// DeactivateTask for the listeners to come off.
        /// </summary>
        public void End() => ActionTaskEnd();
    }

    /// <summary>
    /// The first value selects the case in Raise and the second is the complete text the probe must
    /// record for it.
    /// </summary>
    public static TheoryData<string, string> Notifications => new()
    {
        { "TakeItem", "TakeItem 7" },
        { "PreTakeItem", "PreTakeItem 7" },
        { "GiveItem", "GiveItem 7" },
        { "HitCage", "HitCage 7" },
        { "HitCageByNothing", "HitCage none" },
        { "HitActor", "HitActor 7" },
        { "HitActorBone", "HitActorBone 7 visitor 10" },
        { "GiveItemToActor", "GiveItemToActor 7 Hat" },
        { "StealItemFromActor", "StealItemFromActor 7" },
        { "PhotoShot", "PhotoShot visitor [7,7]" },
        { "GrabActor", "GrabActor 1 visitor" },
        { "DropActor", "DropActor 1 visitor" },
        { "ElephantGiveItem", "ElephantGiveItem 7" },
        { "ElephantHighlight", "ElephantHighlight" },
    };

    [Theory]
    [MemberData(nameof(Notifications))]
    public void Every_notification_reaches_the_active_task_and_none_after_it_ended(string notification, string heard)
    {
        HubProbeTask task = null!;
        // The task is added while the world is being built, so it exists before Start, which has
        // to make it active and so subscribe it.
        using var world = QuestWorld.Build(w => task = w.AddTask<HubProbeTask>(w.AddQuest("Listen"))).Start();
        var visitor = world.Scene.CreateObject("visitor").AddComponent<PlainActor>();
        var award = world.Scene.CreateObject("award").AddComponent<PickupTaskAward>();
        award.PickupType = Banana;
        var hub = world.Hub;

        void Raise()
        {
            // There is no default case: a row whose key matches none raises nothing, and the
            // comparison after the first Raise then fails on an empty list.
            switch (notification)
            {
                case "TakeItem": hub.RaiseTakeItem(Banana); break;
                case "PreTakeItem": hub.RaisePreTakeItem(Banana); break;
                case "GiveItem": hub.RaiseGiveItem(award); break;
                case "HitCage": hub.RaiseHitCage(Banana); break;
                case "HitCageByNothing": hub.RaiseHitCage(null); break;
                case "HitActor": hub.RaiseHitActor(Banana); break;
                case "HitActorBone": hub.RaiseHitActorBone(Banana, visitor, 10); break;
                case "GiveItemToActor": hub.RaiseGiveItemToActor(Banana, TaskGiveItemSocket.Hat); break;
                case "StealItemFromActor": hub.RaiseStealItemFromActor(Banana); break;
                case "PhotoShot": hub.RaisePhotoShot(visitor, new[] { Banana, Banana }); break;
                case "GrabActor": hub.RaiseGrabActor(Visitor, visitor); break;
                case "DropActor": hub.RaiseDropActor(Visitor, visitor); break;
                case "ElephantGiveItem": hub.RaiseElephantGiveItem(Banana); break;
                case "ElephantHighlight": hub.RaiseElephantHighlight(); break;
            }
        }

        Raise();
        // Comparing the whole list also shows that no other handler fired for the same call.
        Assert.Equal(new[] { heard }, task.Heard);

        task.End();
        Raise();
        // Still the single entry from before the end, so the second Raise did not reach the task.
        Assert.Single(task.Heard);
    }

    [Fact]
    public void A_notification_with_nobody_listening_is_dropped_and_the_listener_flags_follow_the_subscribers()
    {
        using var world = QuestWorld.Build(_ => { }).Start();
        var hub = world.Hub;
        // Nobody has subscribed to these two, so the test gets past them only if the hub tolerates
        // having no one to call; an exception would fail it.
        hub.RaiseHitActor(Banana);
        hub.RaiseGiveItemToActor(Banana, TaskGiveItemSocket.Mouth);
        Assert.False(hub.HasPreTakeItemListeners);
        Assert.False(hub.HasGiveItemListeners);

        var order = new List<int>();
        // Both handlers write to one list, so it records the order of the calls as well as their
        // number.
        void First(PickupTaskAward a) => order.Add(1);
        void Second(PickupTaskAward a) => order.Add(2);
        hub.OnGiveItem += First;
        hub.OnGiveItem += Second;
        Assert.True(hub.HasGiveItemListeners);
        // The award carries no type, which does no harm because neither handler reads it.
        hub.RaiseGiveItem(world.Scene.CreateObject("award").AddComponent<PickupTaskAward>());
        Assert.Equal(new[] { 1, 2 }, order);
        hub.OnGiveItem -= First;
        hub.OnGiveItem -= Second;
        // The flag must drop again once both handlers are gone, so it can't merely remember that
        // someone once subscribed.
        Assert.False(hub.HasGiveItemListeners);
    }
}

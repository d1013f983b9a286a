/*
 * Checks the listener components that turn hits, thefts, gifts, grabs and photos into events on
 * the quest hub. Hub() starts a QuestWorld and writes each of those hub events as a line into one
 * list, so a single assertion covers which reports arrived, their order and their values. The
 * private fakes stand for the game side and raise its events on demand. Tests set a listener's
 * fields first, then switch Enabled off and on, so that it is enabled with those fields in place.
 */
using GeneralTools;
using System.Numerics;
using Quests;
using Veltrane.Actors;
using Veltrane.Zoo;
using Zoo.Engine;

namespace Zoo.Game.Tests.Quests;

public sealed class ActorListenerTests
{
    /// <summary>
    /// The numbers 7 and 9 come back in the expected lines, such as "hit 7" or "photo ann [9,7]".
    /// </summary>
    private static readonly PickupTypes Banana = new(7);
    private static readonly PickupTypes Hat = new(9);

    private sealed class PooledItem : Component, IPooledItemKind
    {
        public PickupTypes? ItemType { get; set; }
    }

    /// <summary>
    /// Raises OnHit with fixed vectors and strength, so the source object is the only thing that
    /// differs between hits.
    /// </summary>
    private sealed class Receiver : IQuestHitReceiver
    {
        public event Action<SceneObject?, Vector3, Vector3, float>? OnHit;

        public void Hit(SceneObject? source) => OnHit?.Invoke(source, Vector3.Zero, Vector3.UnitX, 2f);
    }

    /// <summary>
    /// Exposes one list twice: tests add sockets through SocketList and the listeners read the same
    /// list through Sockets.
    /// </summary>
    private sealed class Body : Component, IQuestActorBody
    {
        public Transform? HeadTransform { get; set; }

        public List<IQuestSocket> SocketList { get; } = new();

        public IReadOnlyList<IQuestSocket> Sockets => SocketList;
    }

    /// <summary>
    /// Visits the characters in the order they were added, which also fixes the order of the photo
    /// lines.
    /// </summary>
    private sealed class Roster : IActorRoster
    {
        public List<ActorBase> Busy { get; } = new();

        public void ForEachBusyActor(Action<ActorBase> onActor) => Busy.ForEach(onActor);
    }

    private sealed class Camera : IPolaroidCamera
    {
        public event Action<Pose, float>? OnShot;

        public void Shoot(Vector3 from, Quaternion rotation) => OnShot?.Invoke(new Pose(from, rotation), 60f);
    }

    /// <summary>
    /// Decides by the end point alone, ignoring the start and the layer mask. By default nothing
    /// blocks the view.
    /// </summary>
    private sealed class Blocker : IQuestLineCaster
    {
        public Func<Vector3, bool> BlocksTo { get; set; } = _ => false;

        public bool Linecast(Vector3 from, Vector3 to, int layerMask) => BlocksTo(to);
    }

    private sealed class Grabbable : IQuestGrabbable
    {
        public event Action? OnGrabEvent;

        public event Action? OnDropEvent;

        public void Grab() => OnGrabEvent?.Invoke();

        public void Drop() => OnDropEvent?.Invoke();
    }

    /// <summary>
    /// Returns a world that is already started, together with the list its hub handlers append to.
    /// The caller owns the world and has to dispose it.
    /// </summary>
    private static (QuestWorld World, List<string> Heard) Hub()
    {
        var world = QuestWorld.Build(_ => { }).Start();
        var heard = new List<string>();
        var hub = world.Hub;
        hub.OnHitActor += k => heard.Add($"hit {k.Value}");
        hub.OnHitActorBone += (k, a, b) => heard.Add($"bone {k.Value} {a.Name} {b}");
        hub.OnStealItemFromActor += k => heard.Add($"steal {k.Value}");
        hub.OnGiveItemToActor += (k, s) => heard.Add($"give {k.Value} {s}");
        hub.OnGrabActor += (k, a) => heard.Add($"grab {k.Value} {a.Name}");
        hub.OnDropActor += (k, a) => heard.Add($"drop {k.Value} {a.Name}");
        hub.OnPhotoShot += (a, kinds) => heard.Add($"photo {a.Name} [{string.Join(",", kinds.Select(x => x.Value))}]");
        return (world, heard);
    }

    /// <summary>
    /// A null kind leaves the PooledItem component off altogether, which gives an object that
    /// listeners cannot identify, such as the rock or the stone.
    /// </summary>
    private static SceneObject Item(QuestWorld world, string name, PickupTypes? kind)
    {
        var obj = world.Scene.CreateObject(name);
        if (kind != null)
        {
            obj.AddComponent<PooledItem>().ItemType = kind;
        }

        return obj;
    }

    [Fact]
    public void Hits_by_pooled_items_are_reported_and_other_sources_or_disabled_listeners_report_nothing()
    {
        var (world, heard) = Hub();
        // A deconstructed tuple cannot be declared with using, so this extra local takes over
        // disposing the world at the end of the test.
        using var _ = world;
        var actor = world.Scene.CreateObject("visitor").AddComponent<PlainActor>();
        var body = new Receiver();
        var hand = new Receiver();
        var hit = actor.SceneObject.AddComponent<TaskHitListenerModule>();
        hit.BodyHitReciever = body;
        // The receiver was assigned after the component was added, so the listener is enabled
        // afresh to pick it up. The body part listener below needs the same.
        hit.Enabled = false;
        hit.Enabled = true;
        var part = actor.SceneObject.AddComponent<TaskHitBodyPartListenerModule>();
        part.HitRecievers.Add(hand);
        part.Bone = 17;
        part.Enabled = false;
        part.Enabled = true;
        var banana = Item(world, "banana", Banana);
        var rock = Item(world, "rock", null);
        var child = world.Scene.CreateObject("banana peel", banana.Transform); // parents are not searched

        body.Hit(banana);
        body.Hit(rock);
        body.Hit(null);
        body.Hit(child);
        hand.Hit(banana);
        hand.Hit(banana);
        // Reports a kind directly, with no receiver or source object involved, and accounts for
        // the closing "hit 9".
        hit.InvokeHitEvent(Hat);
        // From here on both listeners are off, so the two banana hits that follow must add no
        // lines.
        hit.Enabled = false;
        part.Enabled = false;
        body.Hit(banana);
        hand.Hit(banana);

        // Of the four body hits only the banana itself is reported; the rock, the null source and
        // the child are not. The two equal hand hits give two lines, so the listener does not
        // filter repeats.
        Assert.Equal(new[] { "hit 7", "bone 7 visitor 17", "bone 7 visitor 17", "hit 9" }, heard);
    }

    [Fact]
    public void Thefts_and_gifts_count_only_when_the_game_did_not_force_them()
    {
        var (world, heard) = Hub();
        using var _ = world;
        var visitor = world.Scene.CreateObject("visitor");
        var handSocket = world.Scene.CreateObject("hand", visitor.Transform).AddComponent<FakeQuestSocket>();
        var mouth = world.Scene.CreateObject("mouth", visitor.Transform).AddComponent<FakeQuestSocket>();
        var body = visitor.AddComponent<Body>();
        body.SocketList.Add(handSocket);
        body.SocketList.Add(mouth);
        var steal = visitor.AddComponent<TaskStealItemListenerModule>();
        var give = visitor.AddComponent<TaskGiveItemToActorListenerModule>();
        // Only the mouth is a gift socket, while the body lists both the hand and the mouth for
        // the theft listener.
        give.Sockets.Add(mouth);
        give.SocketType = TaskGiveItemSocket.Mouth;
        steal.Enabled = give.Enabled = false;
        steal.Enabled = give.Enabled = true;

        var banana = Item(world, "banana", Banana).AddComponent<FakeSocketable>();
        var stone = Item(world, "stone", null).AddComponent<FakeSocketable>();
        handSocket.Attach(banana, force: true); // the game equips the visitor: no gift (not a gift socket anyway)
        handSocket.Unattach(banana, force: true); // the game empties the hand: no theft
        // Forced, so it is no gift, but it puts the banana in the mouth for the unforced removal
        // on the next line, which is the first theft.
        mouth.Attach(banana, force: true);
        mouth.Unattach(banana);
        mouth.Attach(banana);
        mouth.Attach(stone);
        handSocket.Attach(banana); // moving it out of the mouth by hand is a theft
        handSocket.Unattach(stone);

        // In order: the banana is taken from the mouth, given back to the mouth, then moved from
        // there to the hand. The stone has no kind and adds nothing, whether attached or removed.
        Assert.Equal(new[] { "steal 7", "give 7 Mouth", "steal 7" }, heard);
    }

    /// <summary>
    /// State 1 is the idle state in which grabs are reported; state 2 is any other. The drop
    /// follows the same rule, so the second case expects an empty list.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Grabbing_a_character_counts_only_while_it_is_idle(int state, bool reported)
    {
        var (world, heard) = Hub();
        using var _ = world;
        var elephant = world.Scene.CreateObject("elephant").AddComponent<PlainActor>();
        elephant.SceneObject.AddComponent<ActorPoolingItem>()._itemType = new ActorTypes(4); // the kind comes from the pooled character
        var trunk = new Grabbable();
        var listener = elephant.SceneObject.AddComponent<TaskGrabActorListener>();
        listener.StateMachine = new FakeStateMachine { State = state };
        listener.Pickups.Add(trunk);
        listener.Enabled = false;
        listener.Enabled = true;

        trunk.Grab();
        trunk.Drop();
        Assert.Equal(reported ? new[] { "grab 4 elephant", "drop 4 elephant" } : Array.Empty<string>(), heard);
    }

    [Fact]
    public void A_photo_reports_each_character_in_view_and_in_sight_with_its_own_item_kinds()
    {
        var (world, heard) = Hub();
        using var _ = world;
        var roster = new Roster();
        var camera = new Camera();
        var blocker = new Blocker();
        // Builds a character with a head at the given world position and one socket holding all
        // its items, then adds it to the roster. Items are attached by force, so they count as
        // equipment and not as gifts.
        ActorBase Visitor(string name, Vector3 head, params FakeSocketable[] items)
        {
            var actor = world.Scene.CreateObject(name).AddComponent<PlainActor>();
            var body = actor.SceneObject.AddComponent<Body>();
            var headObject = world.Scene.CreateObject($"{name} head", actor.Transform);
            headObject.Transform.Position = head;
            body.HeadTransform = headObject.Transform;
            var socket = world.Scene.CreateObject($"{name} hat", actor.Transform).AddComponent<FakeQuestSocket>();
            body.SocketList.Add(socket);
            foreach (var item in items)
            {
                socket.Attach(item, force: true);
            }

            roster.Busy.Add(actor);
            return actor;
        }

        Visitor("ann", new Vector3(0, 0, 10), Item(world, "hat", Hat).AddComponent<FakeSocketable>(), Item(world, "banana", Banana).AddComponent<FakeSocketable>());
        // Wears nothing but is still reported, with an empty list. His head lies about 17 degrees
        // off the axis (3 across, 10 ahead), well inside the view.
        Visitor("bob", new Vector3(3, 0, 10));
        Visitor("cid", new Vector3(0, 0, -10)); // behind the camera
        // 9 across and 4 ahead is about 66 degrees.
        Visitor("dee", new Vector3(9, 0, 4)); // more than 60 degrees off the axis
        Visitor("eve", new Vector3(-2, 0, 8)); // behind a wall
        world.Scene.CreateObject("no body").AddComponent<PlainActor>(); // skipped
        // Put in the roster by hand, so the listener really meets a character without a body and
        // has to pass over it.
        roster.Busy.Add(world.Scene.FindObject("no body")!.GetComponent<ActorBase>()!);
        // Blocks each line of sight that ends at a negative X. Only eve's head does, and at about
        // 14 degrees off the axis she would otherwise be in the photo.
        blocker.BlocksTo = to => to.X < 0;
        var listener = world.Scene.CreateObject("camera").AddComponent<PolaroidShotListener>();
        listener.Polaroid = camera;
        listener.ActorPooling = roster;
        listener.LineCaster = blocker;
        listener.Enabled = false;
        listener.Enabled = true;

        camera.Shoot(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(new[] { "photo ann [9,7]", "photo bob []" }, heard);
        Assert.True(listener.IsInFOV(new Pose(Vector3.Zero, Quaternion.Identity), new Vector3(0, 0, 1)));
        // 2 across and 1 ahead is about 63 degrees off the forward axis, just outside the view,
        // while the point tested before lies on the axis.
        Assert.False(listener.IsInFOV(new Pose(Vector3.Zero, Quaternion.Identity), new Vector3(2, 0, 1)));
    }
}

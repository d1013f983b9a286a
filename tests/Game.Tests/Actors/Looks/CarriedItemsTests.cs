/*
 * Checks what happens to items in an actor's sockets as the actor changes state and goes in and
 * out of view. Both tests start from the same world, which has a pickup pool and distance bands
 * for culling, and then switch the culling module's forced visibility by hand. The first builds a
 * small actor with a hand and a belt socket, walks it through a list of states and compares each
 * item's shine with the expected set. The second takes a visitor from the pool, lets its socket
 * module deal items while it is unseen, and checks renderers, rigidbodies and positions before and
 * after it is shown.
 */
using System.Collections;
using System.Numerics;
using Effects;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Content.Actors;
using Zoo.Content.Items;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Actors.Looks;

public sealed class CarriedItemsTests
{
    /// <summary>
    /// A state with no behaviour, so the state machine can enter any listed ID without side
    /// effects. One is added per ID on its own child object, and Id is set straight after
    /// AddComponent, before any frame is stepped.
    /// </summary>
    private sealed class StandState : StateBase
    {
        public ActorStates Id;

        public override ActorStates StateID => Id;

        public override void OnInitializeState()
        {
        }

        public override void OnDestroyState()
        {
        }

        public override void OnStartState()
        {
        }

        public override IEnumerator StepByStep()
        {
            yield break;
        }

        public override void OnUpdateState()
        {
        }

        public override void OnEndState()
        {
        }
    }

    /// <summary>
    /// The visitor template goes to the actor pool, while carried items and wearables go to a
    /// separate pickup pool that reaches the context through its installer. The pool is filled
    /// before the installer is added to the context.
    /// </summary>
    private static ActorWorld WorldWithItemPool() => ActorWorld.Build((w, scene, context) =>
    {
        w.Pool._prefabs.Add(ActorTemplates.Visitor);
        var pickups = scene.CreateObject("Pickups").AddComponent<PickupPooling>();
        pickups._poolingItemCount = new global::Interaction.PoolingItemCount(6, 6, false, false);
        pickups._prefabs.AddRange(CarriedItems.All());
        pickups._prefabs.AddRange(Wearables.All());
        var installer = scene.CreateObject("PickupsInstaller").AddComponent<PickupPoolingInstaller>();
        installer._pooling = pickups;
        context.InstallerComponents.Add(installer);

        // Distance bands as in the zoo, so a character far from the camera and out of its view counts as unseen.
        var culling = scene.FindObjectOfType<CullingGroupSystem>()!;
        // The bounds are replaced before Initialize runs, so the system starts with these three
        // distances. A character 40 units from the camera, as in the second test, falls between 20
        // and 60.
        culling._distanceBounds = new[] { 6f, 20f, 60f };
        culling.Initialize();
    });

    /// <summary>
    /// Creates the item through the scene's container rather than with a plain CreateObject, so it
    /// takes part in injection. The scene scope must exist by then, so call this only on a built
    /// world.
    /// </summary>
    private static Socketable Item(ActorWorld world, Template template)
    {
        var container = ((IContainerScope)world.Scene.Scope!).Container;
        return container.InstantiateTemplate(template, world.Scene, null, new Vector3(0f, 1f, 0f), Quaternion.Identity).GetComponent<Socketable>()!;
    }

    [Fact]
    public void Hand_and_belt_items_shine_only_at_the_cage_in_the_listed_states_and_while_the_carrier_is_seen()
    {
        using var world = WorldWithItemPool();
        Socket hand = null!;
        Socket belt = null!;
        ActorCullingModule culling = null!;
        StateMachineModule states = null!;
        var ids = new[]
        {
            ActorStates.Idle, ActorStates.ObserveAction, ActorStates.Knockout, ActorStates.Interact, ActorStates.GivePickup,
            ActorStates.Eat, ActorStates.TakePickup,
        };
        world.Character<PlainActor>("Carrier", root =>
        {
            Socket Socket(string name, SocketCategory category)
            {
                var socket = root.Scene!.CreateObject(name, root.Transform).AddComponent<Socket>();
                // The category field is a bit mask, so the enum value is used as a bit index.
                // OnValidate runs after the assignment and therefore sees the final mask.
                socket._category = BitFlags.FromIndices((int)category);
                socket.OnValidate();
                return socket;
            }

            var references = root.AddComponent<BodyReferencesModule>();
            references._rightHandSocket = hand = Socket("RightHand", SocketCategory.Default);
            references._leftBeltSocket = belt = Socket("LeftBelt", SocketCategory.Belt);
            culling = root.AddComponent<ActorCullingModule>();
            states = root.AddComponent<StateMachineModule>();
            states._firstState = ActorStates.Idle;
            foreach (var id in ids)
            {
                root.Scene!.CreateObject(id.ToString(), root.Transform).AddComponent<StandState>().Id = id;
            }

            root.AddComponent<ShineSocketsModule>();
        });
        world.Host.StepFrames(2);
        var iceCream = Item(world, CarriedItems.IceCream());
        var stick = Item(world, CarriedItems.Stick());
        world.Host.StepFrame();
        hand.ForceAttach(iceCream);
        belt.ForceAttach(stick);
        // Passing true includes inactive children, which is needed because an outline that is off
        // can sit on an inactive object. Index 0 is the ice cream and index 1 the stick; the
        // checks after the detach rely on that order.
        var shines = new[] { iceCream, stick }.Select(i => i.GetComponentInChildren<ShineOutlineRenderer>(true)!).ToArray();
        culling.SetForceVisible(true);

        // An outline counts as shining only when its own flag, its active object and its entry in
        // the world's list all agree. If one of them lags behind, the states that expect a shine
        // fail.
        bool Shining(ShineOutlineRenderer s) => s.AddedToShines && s.SceneObject.ActiveSelf && world.Shines.Outlines.Contains(s);
        var near = new[] { ActorStates.Interact, ActorStates.GivePickup, ActorStates.Eat, ActorStates.TakePickup };
        // Idle is appended so that the walk ends by leaving TakePickup, a shining state. This
        // shows that the shine also goes off again, not only that it starts off.
        foreach (var id in ids.Concat(new[] { ActorStates.Idle }))
        {
            states.ChangeState(id);
            world.Host.StepFrames(2);
            Assert.Equal(id, states.CurrentStateID);
            Assert.All(shines, s => Assert.True(Shining(s) == near.Contains(id), $"{s.Transform.Parent!.SceneObject.Name} in {id}: {Shining(s)}"));
        }

        // Unseen at the cage: no shine; seen again: it shines; taken from the hand: its shine is gone for good.
        states.ChangeState(ActorStates.Interact);
        culling.SetForceVisible(false);
        world.Host.StepFrames(2);
        Assert.All(shines, s => Assert.False(Shining(s)));
        culling.SetForceVisible(true);
        world.Host.StepFrames(2);
        Assert.All(shines, s => Assert.True(Shining(s)));
        hand.ForceUnattach(iceCream, false);
        world.Host.StepFrames(2);
        Assert.False(Shining(shines[0]));
        Assert.False(shines[0].SceneObject.ActiveSelf);
        Assert.True(Shining(shines[1]));
        // Only the stick is left in the list, so the detached ice cream leaves no stale entry
        // behind.
        Assert.Single(world.Shines.Outlines);
    }

    [Fact]
    public void Items_dealt_to_an_unseen_character_are_hidden_at_once_and_show_in_their_sockets_when_it_is_seen()
    {
        using var world = WorldWithItemPool();
        var camera = world.Scene.CreateObject("Camera");
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        world.Host.StepFrame();
        Assert.True(world.Pool.TryGet(new ActorTypes(ActorKind.Visitor), out var pooled, true));
        world.Host.StepFrames(2);
        var installer = pooled!.ActorBase!.ActorInstaller!;
        var culling = installer.GetModule<ActorCullingModule>()!;
        var sockets = installer.GetModule<SocketModule>()!;
        var body = installer.GetModule<BodyReferencesModule>()!;
        // The camera looks away from the character.
        camera.Transform.Position = pooled.ActorBase.Transform.Position + new Vector3(0f, 1.5f, 40f);
        // Identity faces +Z and the camera stands 40 units further along +Z, so the character is
        // behind it. With the forced flag off, visibility then rests on view and distance.
        camera.Transform.Rotation = Quaternion.Identity;
        culling.SetForceVisible(false);
        world.Host.StepFrames(3);
        var el = culling.CullingGroupElement!;
        Assert.False(culling.IsVisible, $"element {el.IsVisible} band {el.LODDistance} at {pooled.ActorBase.Transform.Position} cam {camera.Transform.Position}");

        List<Socketable> carried = new();
        // A deal can leave all sockets empty, so it is repeated up to 20 times until something is
        // carried. Releasing first clears the previous deal, including any made when the visitor
        // left the pool.
        for (var round = 0; round < 20 && carried.Count == 0; round++)
        {
            sockets.ReleaseSockets();
            sockets.SetupSockets();
            carried = body.Sockets.SelectMany(s => s.Socketables).ToList();
        }

        Assert.NotEmpty(carried);
        static IEnumerable<Renderer> Renderers(Socketable item) => item.SceneObject.GetComponentsInChildren<MeshRenderer>();
        // No frame is stepped between the deal and these checks, so hiding has to happen while the
        // items are being attached.
        Assert.All(carried, item =>
        {
            Assert.All(Renderers(item), r => Assert.False(r.Enabled, $"{item.Name} drawn while its carrier is unseen"));
            Assert.All(item.SceneObject.GetComponentsInChildren<Zoo.Engine.Physics.Rigidbody>(), b => Assert.False(b.DetectCollisions));
        });

        // Moved off its attach pose while hidden, an item snaps back into its socket as the carrier comes into view.
        carried[0].Transform.Position += new Vector3(0f, 5f, 0f);
        // Again no frame follows, so the renderers and the item's position must be restored within
        // this call.
        culling.SetForceVisible(true);
        Assert.True(culling.IsVisible);
        Assert.All(carried, item => Assert.All(Renderers(item), r => Assert.True(r.Enabled, $"{item.Name} hidden while seen")));
        var socket = body.Sockets.First(s => s.Socketables.Contains(carried[0]));
        // The item was pushed 5 units up, so a distance under 0.5 means it was moved back. The
        // slack leaves room for an attach offset.
        Assert.True(Vector3.Distance(carried[0].Transform.Position, socket.Transform.Position) < 0.5f);
    }
}

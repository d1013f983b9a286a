using System.Numerics;
using Interaction;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Veltrane.Zoo;
using Veltrane.Zoo.Actors;
using Zoo.Content.Actors;
using Zoo.Content.Items;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Quests;

namespace Zoo.Game.Tests.Elephant;

/// <summary>
/// The elephant in a quest scene: its template at the origin facing -x, a stand-in player whose head the test
/// moves, the player's damage, a pickup pool with bananas and apples, and a recording of the elephant's task events.
/// </summary>
internal sealed class ElephantWorld : IDisposable
{
    private ElephantWorld()
    {
    }

    public QuestWorld Quests { get; private set; } = null!;

    public SceneObject Root { get; private set; } = null!;

    public StateMachineModule Machine { get; private set; } = null!;

    public BodyReferencesModule Body { get; private set; } = null!;

    public ElephantSpeakManager Speech { get; private set; } = null!;

    public ElephantTrunkModule Trunk { get; private set; } = null!;

    public Transform PlayerHead { get; private set; } = null!;

    public PlayerDamageController Damage { get; private set; } = null!;

    public PickupPooling Pool { get; private set; } = null!;

    /// <summary>The elephant's task events, in order ("give Banana", "pre Banana", "take Banana").</summary>
    public List<string> Events { get; } = new();

    public SocketBase TrunkSocket => Body.LeftHandSocket!;

    public ActorStates State => Machine.CurrentStateID;

    /// <summary>Builds and starts the scene; <paramref name="author"/> adds quests and bindings before the first frame.</summary>
    public static ElephantWorld Build(Action<ElephantWorld, QuestWorld>? author = null, long storedCooldownEnd = 0)
    {
        var world = new ElephantWorld();
        world.Quests = QuestWorld.Build(q =>
        {
            var scene = q.Scene;
            var bindings = q.Bindings;
            bindings.Bind(scene.CreateObject("Eye targets").AddComponent<EyeTargets>());
            bindings.Bind(scene.CreateObject("Culling").AddComponent<global::GeneralTools.CullingGroupSystem>());
            world.Pool = scene.CreateObject("Pickups").AddComponent<PickupPooling>();
            world.Pool._prefabs.Add(ZooPickupTemplates.Banana());
            world.Pool._prefabs.Add(ZooPickupTemplates.Apple());
            bindings.Bind(world.Pool);
            global::Zoo.Content.Interaction.ZooInteractionKit.AddParticles(scene, bindings);

            var player = scene.CreateObject("Player");
            var rig = player.AddComponent<LocomotionRig>();
            rig.headTransform = scene.CreateObject("Head", player.Transform).Transform;
            world.PlayerHead = rig.headTransform;
            bindings.Bind<ILocomotion>(player.AddComponent<StandInBody>().With(rig));
            world.Damage = bindings.Bind(player.AddComponent<PlayerDamageController>());
            NoPlayerEffects.Bind(bindings, scene);
            bindings.BindNull<global::Veltrane.VR.IHandsGrabber>(new TestHands(), "no player's hands unless a test adds them");

            world.Root = ElephantTemplate.Template.Instantiate(scene, Vector3.Zero, Quat.Euler(0f, -90f, 0f));
            world.Machine = world.Root.GetComponent<StateMachineModule>()!;
            world.Body = world.Root.GetComponent<BodyReferencesModule>()!;
            world.Speech = world.Root.GetComponent<ElephantSpeakManager>()!;
            world.Trunk = world.Root.GetComponent<ElephantTrunkModule>()!;
            world.PlacePlayer(1.5f);
            q.Hub.OnElephantGiveItem += k => world.Events.Add("give " + k.GetEntryName());
            q.Hub.OnTakeItem += k => world.Events.Add("take " + k.GetEntryName());
            if (storedCooldownEnd > 0)
            {
                QuestTimerStore.WriteEndTime(q.Settings, storedCooldownEnd);
            }

            author?.Invoke(world, q);
        });
        world.Quests.Start();
        return world;
    }

    /// <summary>Puts the player's head in front of the elephant, <paramref name="distance"/> metres from its root along the ground, 1 m up.</summary>
    public void PlacePlayer(float distance) => PlayerHead.Position = new Vector3(-distance, 1f, 0f);

    /// <summary>Listens to the elephant's pre-take event, as a bring-item task does.</summary>
    public void ListenForItems() => Quests.Hub.OnPreTakeItem += k => Events.Add("pre " + k.GetEntryName());

    /// <summary>An item of the pool, active, put into the trunk socket.</summary>
    public PickupPoolingItem GiveFromPool(string kind)
    {
        Assert.True(Pool.TryGet(global::GeneralTools.ScriptableEnum.Named<global::GeneralTools.PickupTypes>(kind), out var item, true));
        TrunkSocket.ForceAttach(item!.GetComponent<Socketable>()!);
        return item;
    }

    public void StepSeconds(float seconds) => Quests.StepFrames((int)MathF.Round(seconds * 60f));

    public void Dispose() => Quests.Dispose();

    /// <summary>The player's body as the elephant sees it: only its head moves.</summary>
    private sealed class StandInBody : Component, ILocomotion
    {
        private LocomotionRig _rig = null!;

        public event Action<Collision> OnCollision
        {
            add { }
            remove { }
        }

        public LocomotionRig Rig => _rig;

        public Rigidbody Rigidbody => null!;

        public CapsuleCollider? BodyCollider => null;

        public CapsuleCollider? BellyCollider => null;

        public global::GeneralTools.DistanceCheckAgent? DistanceCheckAgent => null;

        public global::GeneralTools.SpeedometerLocal? Speedometer => null;

        public bool IsActive => true;

        public Vector3 GroundNormal => Vector3.UnitY;

        public float HandsRadiusMultiplier { get; set; } = 1f;

        public bool IsMoving => false;

        public bool IsGrounded => true;

        public StandInBody With(LocomotionRig rig)
        {
            _rig = rig;
            return this;
        }

        public void SetLocomotionActivity(bool active)
        {
        }

        public T? GetState<T>() where T : Component => null;

        public void IgnoreBodyCollider(Collider collider)
        {
        }

        public void SetGravity(Vector3 gravity)
        {
        }

        public void RestoreGravity()
        {
        }
    }
}

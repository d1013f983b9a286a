using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Content.Clips;
using Zoo.Content.Rigs;
using Zoo.Content.Sounds;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using S = Veltrane.Actors.LittleMonkeyFields.States;

namespace Zoo.Content.Actors;

/// <summary>
/// The three little monkeys of the player's cage. Each is a scene character on the little monkey rig whose body is
/// one loose rigid body the player can grab, push and throw: its own object context and installer, the monkey root,
/// the state machine (first state idle), body references, culling, the animator, the face with emotions, eyes, head
/// aim and attention (it watches the player), its own eye target, the shake module with the placement drive, the
/// unstuck check, the torso lag, the shove of characters' blows, hand and mouth sockets, and the five states with
/// the idle pack, the fear animations, the food kinds, crumbs and the eat and reject sounds.
/// </summary>
public static class LittleMonkeys
{
    public const float BodyMass = 4f;

    /// <summary>Where the monkeys sit at the start (their home points) and which way they face (degrees of yaw).</summary>
    public static readonly (Vector3 Position, float Yaw)[] Homes =
    {
        (new Vector3(-2.8f, 0f, 3f), 80f),
        (new Vector3(1.7f, 0f, 5.7f), 215f),
        (new Vector3(-1.6f, 0f, 6.3f), 170f),
    };

    /// <summary>What the monkeys eat; anything else handed to them is thrown back.</summary>
    public static IReadOnlyList<PickupKind> FoodKinds { get; } = [PickupKind.Banana, PickupKind.Apple, PickupKind.Watermelon, PickupKind.Carrot, PickupKind.Donut, PickupKind.IceCream, PickupKind.BananaOpenable];

    public static Template Template { get; } = new("LittleMonkey", Build);

    /// <summary>Puts the three monkeys in the cage and returns them.</summary>
    public static LittleMonkey[] Place(Scene scene)
    {
        var root = scene.CreateObject("Little Monkeys");
        var monkeys = new LittleMonkey[Homes.Length];
        for (var i = 0; i < Homes.Length; i++)
        {
            var (position, yaw) = Homes[i];
            var monkey = Template.Instantiate(scene, position, Quat.Euler(0f, yaw, 0f));
            monkey.Name = "LittleMonkey" + (i + 1);
            monkey.Transform.SetParent(root.Transform, true);
            monkeys[i] = monkey.GetComponent<LittleMonkey>()!;
        }

        return monkeys;
    }

    private static void Build(SceneObject root)
    {
        root.Layer = PhysicsLayers.Pickup;
        root.AddComponent<ObjectContext>();
        var installer = root.AddComponent<ActorInstaller>();
        var actor = root.AddComponent<LittleMonkey>();
        actor._actorInstaller = installer;
        var rig = LittleMonkeyRig.Build(root, LittleMonkeyClips.Controller());
        root.AddComponent<StateMachineModule>()._firstState = ActorStates.Idle;

        // A low, wide body: it sits stably, topples when pushed hard, and the placement drive rights it.
        var body = root.AddComponent<Rigidbody>();
        body.Mass = BodyMass;
        body.AngularDrag = 1f;
        body.Drag = 0.2f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.26f, 0.4f, 0.26f);
        box.Center = new Vector3(0f, 0.2f, 0f);
        var grip = root.AddComponent<GripFixed>();
        var pickup = root.AddComponent<Pickup>();
        pickup.IsAttractable = true;
        pickup._mainGrip = grip;
        grip.Pickup = pickup;

        var references = root.AddComponent<BodyReferencesModule>();
        references._rigidbody = body;
        references._pickups = new[] { pickup };
        references._headRenderer = rig.HeadRenderer;
        references._bodyRenderer = rig.BodyRenderer;
        references._bodyLODGroup = rig.LodGroup;
        references._headLODGroup = rig.LodGroup;
        references._leftEye = rig.LeftEyeRenderer;
        references._rightEye = rig.RightEyeRenderer;
        references._headArmatureTransform = rig.Head;
        references._leftEyeTransform = rig.LeftEye;
        references._rightEyeTransform = rig.RightEye;
        references._jawTransform = rig.Jaw;
        references._rightHandSocket = HandSocket(rig, SocketNames.RightHand, detectorRadius: 0.6f);
        references._leftHandSocket = HandSocket(rig, SocketNames.LeftHand, detectorRadius: 0f);
        references._mouthSocket = MouthSocket(root, rig);
        references._bodyHitReciever = BodyHits(root);
        references._colliders = new Collider[] { box };

        var element = root.AddComponent<CullingGroupElement>();
        element.radius = 0.6f;
        root.AddComponent<ActorCullingModule>()._cullingGroupElement = element;
        root.AddComponent<AnimatorModule>()._animator = rig.Animator;
        AddFace(root, rig);

        var matching = root.AddComponent<PlacementMatching>();
        Drives(matching);
        var shake = root.AddComponent<ShakeModule>();
        shake._placementMatching = matching;
        shake._maxImpulse = 3f;
        root.AddComponent<LittleMonkeyUnstuck>();
        root.AddComponent<FullIKToAnimation>();

        // The blows of a 70 kg visitor on a 4 kg body: a shove, not a launch.
        root.AddComponent<RigidbodyHitImpact>()._hitImpulseMultiplier = 1.5f;
        AddStates(root);
    }

    /// <summary>
    /// The drive's gains, as forces on the 4 kg body and inertia-scaled torques: firm enough to stand the body up
    /// against its weight, soft enough that pushes and grabs still move it. The position drive acts on the ground
    /// plane only (gravity keeps the body down), and both stay off until a state raises their accuracy.
    /// </summary>
    private static void Drives(PlacementMatching matching)
    {
        matching.PositionDrive.Spring = 120f;
        matching.PositionDrive.Damper = 30f;
        matching.PositionDrive.ForceLimit = 150f;
        matching.PositionDrive.Accuracy = 0f;
        matching.PositionDrive.EnableAxes.Y = false;
        matching.RotationDrive.Spring = 150f;
        matching.RotationDrive.Damper = 20f;
        matching.RotationDrive.Accuracy = 0f;
    }

    private static void AddFace(SceneObject root, CharacterRig rig)
    {
        var head = rig.Head ?? root.Transform;
        var self = head.SceneObject.AddComponent<EyeTarget>();
        self._eyeTargetType = EyeTargetType.LittleMonkey;
        self._maxOffset = 0.02f;
        root.AddComponent<FaceBlendshapesModule>();
        root.AddComponent<EmotionsModule>();
        var eyes = root.AddComponent<EyesModule>();
        eyes._rotationMin = new Vector3(-25f, -35f, -5f);
        eyes._rotationMax = new Vector3(25f, 35f, 5f);
        eyes._lerpSpeed = 14f;
        eyes._blinkPeriodMin = 1f;
        eyes._blinkPeriodMax = 4f;
        var headAim = root.AddComponent<HeadIKModule>();
        headAim._headWeight = 0.9f;
        headAim._bodyWeight = 0.2f;
        headAim._clampWeight = 0.6f;
        headAim._positionLerpSpeed = 4f;
        headAim._weightLerpSpeed = 2f;
        var attention = root.AddComponent<AttentionModule>();
        attention._mainEyeTargeTypes = BitFlags.FromIndices((int)EyeTargetType.Player);
    }

    private static void AddStates(SceneObject root)
    {
        var states = root.Scene.CreateObject("States", root.Transform);
        states.AddComponent<LittleMonkeyIdleState>()._animationPack = IdlePack();
        states.AddComponent<LittleMonketShake>();
        states.AddComponent<LittleMonkeyMoveToCenterState>();
        states.AddComponent<LittleMonkeyFear>()._states = new[] { S.LM_SIT_FEAR, S.LM_SIT_CRY_LOOP };
        var feeding = states.AddComponent<LittleMonkeyTakeItemState>();
        feeding._foodTypes = BitFlags.Of(FoodKinds.ToArray());
        feeding._crumbsParticles = ParticleKind.Crumbs;
        feeding._particlesOffset = new Vector3(0f, 0.02f, 0.06f);
        feeding.eatSound = ZooSounds.Munch();
        feeding.rejectSound = ZooSounds.Screech();
    }

    /// <summary>Sitting: a look round, holding the bars (short and long), turning at the bars, a hand out for food, a happy bounce.</summary>
    public static LittleMonkeyStateAnimationPack IdlePack() => new()
    {
        _idleState = S.LM_SIT_IDLE,
        _states = new ActorStateAnimationBase[]
        {
            Single(S.LM_SIT_HOLD_CAGE_IDLE_LONG),
            Single(S.LM_SIT_HOLD_CAGE_TURN90LEFT),
            Single(S.LM_SIT_HOLD_CAGE_TURN90RIGHT),
            Single(S.LM_SIT_HOLD_CAGE_WANT_TO_EAT),
            Single(S.LM_HAPPY_LOOP),
            Single(S.LM_SIT_HOLD_CAGE_IDLE),
        },
    };

    private static LittleMonkeyStateAnimation Single(int state) => new() { _state = state };

    private static Socket? HandSocket(CharacterRig rig, string name, float detectorRadius)
    {
        var point = rig.GetSocket(name);
        return point == null ? null : AddSocket(point.SceneObject, SocketCategories.All, detectorRadius, Vector3.Zero);
    }

    /// <summary>The mouth takes only what the monkey puts there itself.</summary>
    private static Socket? MouthSocket(SceneObject root, CharacterRig rig)
    {
        if (rig.Jaw == null)
        {
            return null;
        }

        var point = root.Scene.CreateObject(SocketNames.Mouth, rig.Jaw);
        point.Transform.LocalPosition = new Vector3(0f, -0.005f, 0.03f);
        var socket = AddSocket(point, SocketCategories.All, 0.03f, Vector3.Zero);
        socket._canAttach = false;
        return socket;
    }

    private static Socket AddSocket(SceneObject point, BitFlags categories, float detectorRadius, Vector3 detectorCentre)
    {
        var active = point.ActiveSelf;
        point.SetActive(false);
        point.Layer = PhysicsLayers.IgnoreRaycast;
        SphereCollider? detector = null;
        if (detectorRadius > 0f)
        {
            detector = point.AddComponent<SphereCollider>();
            detector.Radius = detectorRadius;
            detector.Center = detectorCentre;
            detector.IsTrigger = true;
        }

        var socket = point.AddComponent<Socket>();
        socket._detectorArea = detector;
        socket._pickupLayerMask = PhysicsLayers.Mask(PhysicsLayers.PlayerHand);
        socket._category = categories;
        socket._changeLayer = true;
        socket._changeLayerTo = PhysicsLayers.AttachedItem;

        // What the monkey holds passes through its own body instead of shoving it over.
        socket._changeIsTrigger = true;

        // The hand opens only while the monkey reaches for an offered item.
        socket._canAttach = false;
        socket.OnValidate();
        point.SetActive(active);
        return socket;
    }

    /// <summary>Contacts on the body feed its hit aggregate (characters' blows shove it).</summary>
    private static RagdollHitReciever BodyHits(SceneObject root)
    {
        var receiver = root.AddComponent<HitReciever>();
        var aggregate = root.AddComponent<RagdollHitReciever>();
        aggregate._hits = new HitRecieverBase[] { receiver };
        return aggregate;
    }

    /// <summary>The socket categories a monkey's hand takes: every one (what is no food is refused).</summary>
    private static class SocketCategories
    {
        public static readonly BitFlags All = BitFlags.FromIndices(Enumerable.Range(0, (int)SocketCategory.Key + 1).ToArray());
    }
}

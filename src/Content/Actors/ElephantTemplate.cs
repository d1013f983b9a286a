/*
 * Assembles an elephant in code on the scene object that Template passes to Build. Build raises
 * the rig first, because the sockets, hit bodies, face, trunk and voice are then hung on bones
 * looked up in it. BodyReferencesModule is filled along the way as the shared record of renderers,
 * bones, sockets and hit receivers. The trunk module made by AddTrunk is used twice more:
 * AddSpeech reads its tip, and the grab listener subscribes to its segments' pickups. The states
 * are added near the end, and the collider list is taken last so that it covers the colliders
 * added before it.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Veltrane.Zoo.Actors;
using Zoo.Content.Clips;
using Zoo.Content.Rigs;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Actors;

/// <summary>
/// The elephant, a character of the scene itself: its object context and installer, the <see cref="Elephant"/> root
/// with its five states (idling first), the animator, the body references with the trunk socket as its left hand and
/// a hat socket on its head, kinematic hit bodies on its head and chest gathered into the head and body aggregates,
/// the face (emotions, eyes, head aim, attention, an eye target of the elephant's kind), the trunk with a grabbable
/// segment per trunk bone, the speech with its label above the head, the trumpet and the jaw curve, and the sleep
/// particles. The rig stands behind the root, so that the root lies under the elephant's head.
/// </summary>
public static class ElephantTemplate
{
    /// <summary>How far the rig stands behind the root: the root lies under the head, where the elephant reaches from.</summary>
    public const float RigBack = 1.1f;

    /// <summary>The trunk segments' notes, face to tip (semitones: a major scale upward).</summary>
    public static readonly int[] TrunkNotes = { 0, 2, 4, 5, 7, 9 };

    /// <summary>The speech label's height above the root.</summary>
    public const float LabelHeight = 2.75f;

    /// <summary>The trunk socket takes whatever the player holds out to it.</summary>
    public static readonly SocketCategory[] TrunkCategories =
    {
        SocketCategory.Default, SocketCategory.Other, SocketCategory.Hat, SocketCategory.Glasses, SocketCategory.Mask,
        SocketCategory.Nose, SocketCategory.Food, SocketCategory.Key, SocketCategory.Belt, SocketCategory.Mouth,
    };

    /// <summary>
    /// Static members initialize in textual order, so SleepMaterial is still null while this runs.
    /// The lambda puts the work off; Build reaches SleepMaterial through SleepParticles and can
    /// only work once the class has finished initializing.
    /// </summary>
    public static Template Template { get; } = new("Elephant", root => Build(root));

    /// <summary>
    /// Created on the first read of Value and then shared by the elephants built later, so a change
    /// to this material shows on all their sleep particles.
    /// </summary>
    private static readonly Lazy<Material> SleepMaterial = new(() => new Material(Shader.Unlit, "Sleep Bubbles") { Color = new Color(0.7f, 0.85f, 1f, 0.85f) });

    /// <summary>
    /// The order matters: bones must exist before anything is attached to them, AddTrunk must run
    /// before AddSpeech and the grab listener, and the collider sweep must stay last.
    /// </summary>
    private static void Build(SceneObject root)
    {
        var scene = root.Scene!;
        root.Layer = PhysicsLayers.Actor;
        root.AddComponent<ObjectContext>();
        var installer = root.AddComponent<ActorInstaller>();
        var actor = root.AddComponent<Elephant>();
        actor._actorInstaller = installer;

        var rig = ElephantRig.Build(root, back: RigBack);
        var body = root;
        var machine = root.AddComponent<StateMachineModule>();
        // Only the key of the first state is set here; the state components themselves are added
        // by AddStates further down.
        machine._firstState = ActorStates.Idle;

        var references = root.AddComponent<BodyReferencesModule>();
        references._headRenderer = rig.HeadRenderer;
        references._bodyRenderer = rig.BodyRenderer;
        references._leftEye = rig.LeftEyeRenderer;
        references._rightEye = rig.RightEyeRenderer;
        references._headArmatureTransform = rig.Head;
        references._leftEyeTransform = rig.LeftEye;
        references._rightEyeTransform = rig.RightEye;
        references._jawTransform = rig.Jaw;
        // The trunk fills the left hand's place, so code that works with a character's left hand
        // socket reaches the trunk tip. TrunkSocket requires its point in the rig, while the hat
        // socket may come back null.
        references._leftHandSocket = TrunkSocket(rig);
        references._hatSocket = HeadSocket(rig, SocketNames.Hat, SocketCategory.Hat);
        // Without a head bone the root takes its place, and the head's hit sphere, eye target and
        // voice all land on the root.
        var head = rig.Head ?? root.Transform;
        // The search starts at the root and covers the rig beneath it; without a bone named Chest,
        // the body sphere is centred on the root itself.
        var chest = body.Transform.FindDeep("Chest") ?? body.Transform;
        var headHit = HitBody(scene, head, "HeadHit", new Vector3(0f, 0f, 0.05f), 0.45f);
        var chestHit = HitBody(scene, chest, "BodyHit", Vector3.Zero, 0.75f);
        references._headHitReciever = Aggregate(scene, root, "HeadHitReciever", headHit);
        // The head receiver is listed here as well as in the head aggregate, so a blow to the head
        // belongs to both, while a blow to the chest belongs to the body aggregate alone.
        references._bodyHitReciever = Aggregate(scene, root, "BodyHitReciever", chestHit, headHit);
        // HitBody adds a Rigidbody to the object it returns, so this lookup finds one. It is
        // kinematic: forces applied to it do not move the elephant.
        references._rigidbody = headHit.GetComponent<Rigidbody>();

        var element = root.AddComponent<CullingGroupElement>();
        element.radius = 3f;
        root.AddComponent<ActorCullingModule>()._cullingGroupElement = element;
        root.AddComponent<AnimatorModule>()._animator = rig.Animator;

        AddFace(root, head);
        var trunk = AddTrunk(root, body, rig);
        AddSpeech(root, rig, trunk);

        // The trunk shake: grabbing a trunk segment while the elephant idles is heard by the grab tasks.
        var grabs = root.AddComponent<TaskGrabActorListener>();
        grabs.ActorType = new ActorTypes(ActorKind.Elephant);
        grabs.Actor = actor;
        grabs.StateMachine = machine;
        foreach (var part in trunk._trunkParts)
        {
            // AddTrunk gives each part a pickup, but the field may be null by its type, so a part
            // without one is passed over instead of breaking the listener.
            if (part.Pickup != null)
            {
                grabs.Pickups.Add(new PickupGrabEvents(part.Pickup));
            }
        }

        root.AddComponent<TrunkItemAsEyeTarget>();
        AddStates(root);
        // Taken after the hit spheres, the trunk grips and the trunk socket's detector exist, so
        // triggers are in the list too. A collider added below this line would be left out.
        references._colliders = root.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
    }

    /// <summary>
    /// The eye target goes on the head, so others look at the face, while the modules that drive
    /// the face sit on the root.
    /// </summary>
    private static void AddFace(SceneObject root, Transform head)
    {
        var self = head.SceneObject.AddComponent<EyeTarget>();
        self._eyeTargetType = EyeTargetType.Elephant;
        self._maxOffset = 0.1f;
        root.AddComponent<FaceBlendshapesModule>();
        root.AddComponent<EmotionsModule>();
        var eyes = root.AddComponent<EyesModule>();
        eyes._rotationMin = new Vector3(-15f, -25f, -5f);
        eyes._rotationMax = new Vector3(15f, 25f, 5f);
        eyes._lerpSpeed = 6f;
        eyes._blinkPeriodMin = 2f;
        eyes._blinkPeriodMax = 6f;
        var aim = root.AddComponent<HeadIKModule>();
        aim._weight = 1f;
        // The head does most of the turning towards a target and the body hardly any: 0.6 against
        // 0.05.
        aim._headWeight = 0.6f;
        aim._bodyWeight = 0.05f;
        aim._clampWeight = 0.7f;
        aim._positionLerpSpeed = 2f;
        aim._weightLerpSpeed = 1f;
        var attention = root.AddComponent<AttentionModule>();
        attention._mainEyeTargeTypes = BitFlags.FromIndices((int)EyeTargetType.Player);
        root.AddComponent<PickupsAsEyeTargets>();
    }

    /// <summary>
    /// Makes one grabbable sphere per trunk bone, in the order of TrunkBones, and returns the
    /// module, whose parts and note point Build and AddSpeech go on to use.
    /// </summary>
    private static ElephantTrunkModule AddTrunk(SceneObject root, SceneObject body, CharacterRig rig)
    {
        var scene = root.Scene!;
        var parts = new TrunkPart[ElephantRig.TrunkBones.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            // The bone is dereferenced below, so each name in TrunkBones must exist in the rig;
            // the mark only silences the null warning.
            var bone = body.Transform.FindDeep(ElephantRig.TrunkBones[i])!;
            var grip = scene.CreateObject(ElephantRig.TrunkBones[i] + "Grip", bone);
            grip.Layer = PhysicsLayers.Ragdoll;
            grip.Transform.LocalPosition = new Vector3(0f, -0.12f, 0f);
            var collider = grip.AddComponent<SphereCollider>();
            // The spheres shrink towards the tip: 0.15 for the first and 0.15 - 5 * 0.012 = 0.09
            // for the sixth. The radius would turn negative at index 13, so a much longer trunk
            // needs a smaller step.
            collider.Radius = 0.15f - i * 0.012f;
            var grab = grip.AddComponent<Rigidbody>();
            // Kinematic and without gravity, so the grip stays with its bone instead of falling or
            // being flung by contacts.
            grab.IsKinematic = true;
            grab.UseGravity = false;
            var fixedGrip = grip.AddComponent<GripFixed>();
            var pickup = grip.AddComponent<Pickup>();
            pickup.IsAttractable = false;
            pickup._isAutoRespawnable = false;
            // Grip and pickup refer to each other, so both links have to be set.
            pickup._mainGrip = fixedGrip;
            fixedGrip.Pickup = pickup;
            // The note index wraps round: with six notes, a seventh segment would sound note 0
            // again, not the octave above.
            parts[i] = new TrunkPart
            {
                Pickup = pickup,
                SkinBone = bone.Find(ElephantRig.TrunkBones[i] + "Skin"),
                Note = TrunkNotes[i % TrunkNotes.Length],
            };
        }

        var trunk = root.AddComponent<ElephantTrunkModule>();
        trunk._trunkParts = parts;
        trunk._noteShotPoint = body.Transform.FindDeep("TrunkTip");
        trunk._noteParticles = ParticleKind.Notes;
        trunk._emotions = BitFlags.FromIndices((int)FaceBlendshapes.Smile, (int)FaceBlendshapes.Happy, (int)FaceBlendshapes.Exstase, (int)FaceBlendshapes.BrowsUp);
        return trunk;
    }

    /// <summary>
    /// Needs the trunk module already built, since the speech takes its trunk end from the module's
    /// note point.
    /// </summary>
    private static void AddSpeech(SceneObject root, CharacterRig rig, ElephantTrunkModule trunk)
    {
        var scene = root.Scene!;
        var label = scene.CreateObject("Speech Label", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, LabelHeight, 0f);
        var text = label.AddComponent<TextMesh>();
        text.FontSize = 20;
        text.CharacterSize = 1.1f;
        text.Color = new Color(1f, 0.97f, 0.85f);
        // The source sits on the head object, so distance and direction are heard from the head
        // and not from the root on the ground.
        var voice = (rig.Head ?? root.Transform).SceneObject.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        voice.SpatialBlend = 1f;
        voice.MinDistance = 2f;
        voice.MaxDistance = 30f;
        var speech = root.AddComponent<ElephantSpeakManager>();
        speech.textMesh = text;
        speech._lineLength = 30;
        speech.audioSource = voice;
        speech.elephantSound = ElephantSounds.Blip();
        speech.jawBone = rig.Jaw;
        speech.trunkEnd = trunk._noteShotPoint;
        // The value rises to 1 at a quarter, eases to 0.6 and returns to 0, so the jaw ends where
        // it began.
        speech.jawCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(0.6f, 0.6f), new Keyframe(1f, 0f));
    }

    private static void AddStates(SceneObject root)
    {
        var idle = root.AddComponent<ElephantIdleState>();
        idle._animationPack = IdlePack();
        var attack = root.AddComponent<ElephantAttackState>();
        attack._attackAnimatorStates = new[] { ElephantFields.States.ATTACK1, ElephantFields.States.ATTACK2 };
        attack._attackSound = ElephantSounds.Roar();
        root.AddComponent<ElephantTakeItemState>();
        root.AddComponent<ElephantGiveItem>();
        var sleep = root.AddComponent<ElephantSleepState>();
        sleep._sleepParticle = SleepParticles(root);
    }

    /// <summary>Tugging at the bars, raising the trunk, or standing with the trunk through the window.</summary>
    public static ElephantStateAnimationPack IdlePack() => new()
    {
        _idleState = ElephantFields.States.IDLE,
        _states = new ActorStateAnimationBase[]
        {
            new ElephantStateAnimation { _state = ElephantFields.States.TRY_TO_FREE },
            new ElephantStateAnimation { _state = Zoo.Engine.Animation.Animator.StringToHash("TrunkRaise") },
            new ElephantStateAnimation { _state = ElephantFields.States.IDLE },
        },
    };

    /// <summary>
    /// Builds the emitter with PlayOnAwake off, so it stays quiet until something plays it;
    /// AddStates hands it to the sleep state.
    /// </summary>
    private static ParticleSystem SleepParticles(SceneObject root)
    {
        var obj = root.Scene!.CreateObject("Sleep Particles", root.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, 2.2f, -0.3f);
        var system = obj.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Looping = true;
        // At 1.5 a second and 2.5 to 3 seconds of life, about four bubbles are in the air at a
        // time.
        system.RateOverTime = 1.5f;
        system.StartLifetime = (2.5f, 3f);
        system.StartSpeed = (0.25f, 0.4f);
        system.StartSize = (0.08f, 0.16f);
        system.StartColor = (new Color(0.7f, 0.85f, 1f), new Color(0.9f, 0.95f, 1f));
        system.Shape = ParticleShape.Cone;
        system.ConeAngle = 15f;
        system.ShapeRadius = 0.1f;
        // Negative gravity makes the bubbles drift upward.
        system.GravityModifier = -0.02f;
        // In world space, bubbles already released stay behind if the elephant moves.
        system.SimulationSpace = ParticleSimulationSpace.World;
        // Growth multiplies the start size, so a bubble of 0.16 goes from 0.096 to 0.256 over its
        // life.
        system.SizeOverLifetime = Curve.Linear(0f, 0.6f, 1f, 1.6f);
        system.Material = SleepMaterial.Value;
        return system;
    }

    // The trunk tip's socket: it takes the item the player lets go of beside it.
    private static Socket TrunkSocket(CharacterRig rig)
    {
        // The rig must supply this point, unlike the hat's, for which HeadSocket accepts a missing
        // one.
        var point = rig.GetSocket("TrunkSocket")!;
        var detector = point.SceneObject.AddComponent<SphereCollider>();
        detector.Radius = 0.75f;
        detector.IsTrigger = true;
        var socket = point.SceneObject.AddComponent<Socket>();
        socket._detectorArea = detector;
        socket._pickupLayerMask = PhysicsLayers.Mask(PhysicsLayers.PlayerHand);
        // FromIndices takes bit positions, so the categories are passed as their enum numbers and
        // not as ready masks.
        socket._category = BitFlags.FromIndices(TrunkCategories.Select(c => (int)c).ToArray());
        socket._changeLayer = true;
        socket._changeLayerTo = PhysicsLayers.AttachedItem;
        socket._canUnattach = false;
        // Called by hand after the fields are set, so that it works on their final values; keep
        // new assignments above it.
        socket.OnValidate();
        return socket;
    }

    private static Socket? HeadSocket(CharacterRig rig, string name, SocketCategory category)
    {
        var point = rig.GetSocket(name);
        // A rig without this point simply yields no socket, and the reference stays null.
        if (point == null)
        {
            return null;
        }

        var socket = point.SceneObject.AddComponent<Socket>();
        socket._category = BitFlags.FromIndices((int)category);
        socket._changeLayer = true;
        socket._changeLayerTo = PhysicsLayers.AttachedItem;
        // Attaching starts switched off and no detector area is given, unlike the trunk socket,
        // which gets a trigger sphere.
        socket._canAttach = false;
        socket.OnValidate();
        return socket;
    }

    // A kinematic body on a bone that thrown items and blows meet; its contacts are hits.
    private static HitReciever HitBody(Scene scene, Transform bone, string name, Vector3 offset, float radius)
    {
        var obj = scene.CreateObject(name, bone);
        obj.Layer = PhysicsLayers.Ragdoll;
        obj.Transform.LocalPosition = offset;
        obj.AddComponent<SphereCollider>().Radius = radius;
        var rb = obj.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var receiver = obj.AddComponent<HitReciever>();
        receiver._hitSourceTag = string.Empty;
        return receiver;
    }

    /// <summary>
    /// The aggregate gets an object of its own under the root, while the receivers it gathers stay
    /// on their bones.
    /// </summary>
    private static RagdollHitReciever Aggregate(Scene scene, SceneObject root, string name, params HitRecieverBase[] receivers)
    {
        var aggregate = scene.CreateObject(name, root.Transform).AddComponent<RagdollHitReciever>();
        aggregate._hits = receivers;
        return aggregate;
    }
}

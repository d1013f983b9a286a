using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Content.Rigs;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Pathfinding;
using Zoo.Engine.Physics;

namespace Zoo.Content.Actors;

/// <summary>
/// The pooled characters on the human rig: the two visitor looks, the police officer and SWAT. Each carries its own
/// object context with the character installer, a plain root module, the state machine, its body references filled
/// from the rig, culling, temperament, contacts, the animator, root-motion walking with foot locking and a path
/// requester, an obstacle circle, a kinematic capsule body, and kinematic head and torso colliders whose receivers
/// feed the head and body hit aggregates.
/// </summary>
public static class ActorTemplates
{
    public const float ObstacleRadius = 0.5f;
    public const float CullingRadius = 1.2f;

    public static Template Visitor { get; } = Human("Visitor", ActorKind.Visitor, HumanLook.Visitor, 1f, isMale: true, count: 4);

    private static readonly HumanLook ChildLook = HumanLook.Visitor with
    {
        Shirt = new Color(0.95f, 0.75f, 0.2f), Trousers = new Color(0.3f, 0.55f, 0.4f), Hair = new Color(0.75f, 0.55f, 0.25f),
    };

    public static Template VisitorChild { get; } = Human("VisitorChild", ActorKind.VisitorChild, ChildLook, 0.7f, isMale: false, count: 4);

    public static Template Police { get; } = Human("Police", ActorKind.Police, HumanLook.Police, 1f, isMale: true, count: 1);

    public static Template Swat { get; } = Human("Swat", ActorKind.Swat, HumanLook.Swat, 1f, isMale: true, count: 1);

    /// <summary>The visitor look as a character of the scene itself, not pooled (the demonstration character).</summary>
    public static Template SceneVisitor { get; } = Human("SceneVisitor", ActorKind.Visitor, HumanLook.Visitor, 1f, isMale: true, count: 0, pooled: false);

    public static Template SceneVisitorChild { get; } = Human("SceneVisitorChild", ActorKind.VisitorChild, ChildLook, 0.7f, isMale: false, count: 0, pooled: false);

    /// <summary>The template of a kind, or null (with one error) for a kind that has none.</summary>
    public static Template? For(ActorTypes kind)
    {
        var template = (ActorKind)kind.Value switch
        {
            ActorKind.Visitor => Visitor,
            ActorKind.VisitorChild => VisitorChild,
            ActorKind.Police => Police,
            ActorKind.Swat => Swat,
            _ => null,
        };
        if (template == null)
        {
            Log.Error($"[ActorTemplates] The character kind {kind.Value} has no template; none is pooled.");
        }

        return template;
    }

    private static Template Human(string name, ActorKind kind, HumanLook look, float scale, bool isMale, int count, bool pooled = true) => new(name, root =>
    {
        root.Layer = PhysicsLayers.Actor;
        root.Transform.LocalScale = new Vector3(scale);
        root.AddComponent<ObjectContext>();
        var installer = root.AddComponent<ActorInstaller>();
        // Pooled characters live the zoo's day; a scene character keeps the plain root and its own states.
        ActorBase actor = pooled ? root.AddComponent<ActorZoo>() : root.AddComponent<PlainActor>();
        actor._actorInstaller = installer;
        if (pooled)
        {
            var item = root.AddComponent<ActorPoolingItem>();
            item._itemType = new ActorTypes(kind);
            item._actorBase = actor;
            item._overrideItemCount = true;
            item._poolingItemCount = new global::Interaction.PoolingItemCount(count, count, false, false);
        }

        var rig = HumanRig.Build(root, look);
        root.AddComponent<StateMachineModule>();

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Height = 1.75f;
        capsule.Radius = 0.25f;
        capsule.Center = new Vector3(0f, 0.875f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.ContactClass = Trelvon.RagdollContactClasses.WalkingBody;

        var references = root.AddComponent<BodyReferencesModule>();
        Fill(references, rig, body);
        var mixer = HumanRagdoll.Build(root, rig, capsule, PhysicsLayers.Ragdoll);
        var (head, torso) = ActorRagdollParts.Add(root, rig, mixer, references);
        references._headHitReciever = head;
        references._bodyHitReciever = torso;
        references._colliders = root.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        ActorTaskListeners.Add(root, actor, references, head, torso);

        // A free banana touching the head, the trunk or the legs knocks the character out; its hands and forearms take it.
        root.AddComponent<BananaEffectorModule>()._bones = mixer.bones
            .Where(b => b.rigidbody != null && !b.name.Contains("Hand", StringComparison.Ordinal) && !b.name.Contains("LowerArm", StringComparison.Ordinal))
            .Select(b => b.rigidbody!).ToArray();

        // A cuff on a wrist restrains the character: slack hand, dragged toward the other cuff.
        root.AddComponent<HandcuffsModule>();

        var element = root.AddComponent<CullingGroupElement>();
        element.radius = CullingRadius;
        root.AddComponent<ActorCullingModule>()._cullingGroupElement = element;
        var personality = root.AddComponent<ActorPersonalityModule>();
        personality._isMale = isMale;
        root.AddComponent<CollisionModule>();
        root.AddComponent<AnimatorModule>()._animator = rig.Animator;

        var legs = root.AddComponent<LocomotionLegsFixer>();
        legs._locomotionBone = rig.Locomotion;
        root.AddComponent<PathRequester>();
        var path = root.AddComponent<PathCalculator>();
        path._seeker = root.GetComponent<PathRequester>();
        var locomotion = root.AddComponent<LocomotionAnimatorModule>();
        locomotion._legsFixer = legs;
        locomotion._pathCalculator = path;

        // A smaller body takes shorter steps: it walks and runs slower, so that its planted feet keep up.
        locomotion._walkSpeed *= scale;
        locomotion._runSpeed *= scale;
        root.AddComponent<Obstacle>()._radius = ObstacleRadius;
        ActorFaceParts.Add(root, rig, references);
        ActorVoiceParts.Add(root, references, mixer, police: pooled && kind == ActorKind.Police, swat: pooled && kind == ActorKind.Swat);
        if (pooled && kind == ActorKind.Police)
        {
            OfficerStates.AddPolice(root, references);
        }
        else if (pooled && kind == ActorKind.Swat)
        {
            OfficerStates.AddSwat(root, references);
        }
        else if (pooled)
        {
            VisitorStates.Add(root, references);
        }

        ActorLooks.Add(root, rig, references, variedLooks: look.Outfit == HumanOutfit.Visitor);
        root.AddComponent<Veltrane.Zoo.BugEffectorModule>();
        ActorLoadout.Add(root, rig, references, look.Outfit);
    });

    private static void Fill(BodyReferencesModule references, CharacterRig rig, Rigidbody body)
    {
        references._rigidbody = body;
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
        // An open hand takes what the player hands over at the bars: the things a hand holds, and a hat or glasses.
        references._leftHandSocket = Socket(rig, SocketNames.LeftHand, SocketCategory.Default, SocketCategory.Hat, SocketCategory.Glasses);
        references._rightHandSocket = Socket(rig, SocketNames.RightHand, SocketCategory.Default, SocketCategory.Hat, SocketCategory.Glasses);
        references._leftBeltSocket = Socket(rig, SocketNames.LeftBelt, SocketCategory.Belt);
        references._rightBeltSocket = Socket(rig, SocketNames.RightBelt, SocketCategory.Belt);
        references._leftHandcuffsSocket = Socket(rig, SocketNames.LeftHandcuffs, SocketCategory.Handcuffs);
        references._rightHandcuffsSocket = Socket(rig, SocketNames.RightHandcuffs, SocketCategory.Handcuffs);
        references._hatSocket = Socket(rig, SocketNames.Hat, SocketCategory.Hat);
        references._glassesSocket = Socket(rig, SocketNames.Glasses, SocketCategory.Glasses);
        references._maskSocket = Socket(rig, SocketNames.Mask, SocketCategory.Mask);
        references._noseSocket = Socket(rig, SocketNames.Nose, SocketCategory.Nose);
        references._beltSocket = Socket(rig, SocketNames.Belt, SocketCategory.Belt);
        references._chestSocket = Socket(rig, SocketNames.Chest, SocketCategory.Jetpack);
        references._mouthSocket = Socket(rig, SocketNames.Mouth, SocketCategory.Mouth);
    }

    private const float WristDetectorRadius = 0.25f;

    /// <summary>
    /// How near the player's palm must come to a character's chest for a jetpack let go of there to be strapped on:
    /// the animal's hand hangs about half a metre below a grown-up's chest, and a knocked-out body's chest lies as
    /// far below it.
    /// </summary>
    public const float ChestReach = 0.8f;

    private static Socket? Socket(CharacterRig rig, string name, SocketCategory category, params SocketCategory[] alsoTakes)
    {
        var point = rig.GetSocket(name);
        if (point == null)
        {
            return null;
        }

        var socket = point.SceneObject.AddComponent<Socket>();
        if (category is SocketCategory.Handcuffs or SocketCategory.Jetpack)
        {
            // A wrist takes a cuff the player lets go of within 25 cm of it, the chest a jetpack within reach. The
            // query looks for the palm alone: with every layer its few hits would be the character's own body.
            var detector = point.SceneObject.AddComponent<SphereCollider>();
            detector.Radius = category == SocketCategory.Handcuffs ? WristDetectorRadius : ChestReach;
            detector.IsTrigger = true;
            socket._detectorArea = detector;
            socket._pickupLayerMask = PhysicsLayers.Mask(PhysicsLayers.PlayerHand);
        }

        socket._category = BitFlags.FromIndices([(int)category, .. alsoTakes.Select(c => (int)c)]);
        socket._changeLayer = true;
        socket._changeLayerTo = PhysicsLayers.AttachedItem;
        socket.OnValidate();
        return socket;
    }
}

using System.Numerics;
using _Sources.Scripts.Animations;
using _Sources.Scripts.Records;
using GeneralTools;
using Input.Scripts.API;
using Zoo.Content.Sounds;
using Kessary.Utility;
using Zoo.Content.Clips;
using Zoo.Content.Rigs;
using Zoo.Engine.Animation.Rigging;
using Player;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.States.NonVrStates;
using Veltrane.VR.Locomotion;
using Veltrane.VR.Locomotion.States;
using Veltrane.Zoo;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Audio;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Player;

/// <summary>
/// The player's animal: one rigid body with two capsules, the overlap checkers around it, the camera pivot and
/// head, the movement states, the animator driver, health and teleport, and the player's installers.
/// </summary>
public static class PlayerTemplate
{
    public const float BodyHeight = 1.1f;
    public const float BodyRadius = 0.3f;
    public const float HeadHeight = 1.0f;

    /// <summary>The walking base speed (also the walk-or-climb and air-control pace), metres per second.</summary>
    public const float WalkBaseSpeed = 1.8f;

    /// <summary>The walk state's sprint factor, always applied in play: walking and wall climbing run at 2.34 m/s.</summary>
    public const float WalkSprintMultiplier = 1.3f;

    /// <summary>The pace of walking and of the wall climbs in play, metres per second.</summary>
    public const float WalkPace = WalkBaseSpeed * WalkSprintMultiplier;

    /// <summary>The player template; <paramref name="addInputFacade"/> puts the input facade on the root.</summary>
    public static Template Create(Func<SceneObject, BasePlayerInputFacade> addInputFacade) =>
        new("Player", root => Build(root, addInputFacade));

    /// <summary>Builds the player on <paramref name="root"/> (its position is the feet).</summary>
    public static void Build(SceneObject root, Func<SceneObject, BasePlayerInputFacade> addInputFacade)
    {
        var scene = root.Scene;
        root.Name = "Player";
        root.Layer = PhysicsLayers.Player;

        // The player's own container: its installers below bind its components there, one binding per type.
        root.AddComponent<ObjectContext>();

        var body = root.AddComponent<Rigidbody>();
        var speedometer = root.AddComponent<SpeedometerLocal>();
        body.Mass = 1f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;

        var bodyCapsule = root.AddComponent<CapsuleCollider>();
        bodyCapsule.Radius = BodyRadius;
        bodyCapsule.Height = BodyHeight;
        bodyCapsule.Center = new Vector3(0f, BodyHeight * 0.5f, 0f);
        bodyCapsule.Material = new PhysicsMaterial { DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = PhysicsMaterialCombine.Minimum };

        var bellyCapsule = root.AddComponent<CapsuleCollider>();
        bellyCapsule.Radius = BodyRadius * 1.05f;
        bellyCapsule.Height = 0.7f;
        bellyCapsule.Center = new Vector3(0f, 0.4f, 0.02f);
        bellyCapsule.Material = bodyCapsule.Material;

        var climbable = PhysicsLayers.Climbable;
        var ground = Checker(scene, root, "Ground Checker", new Vector3(0f, 0.02f, 0f), climbable, 0.16f);
        var forward = Checker(scene, root, "Forward Checker", new Vector3(0f, 0.55f, BodyRadius + 0.08f), climbable, 0.12f);
        var back = Checker(scene, root, "Back Checker", new Vector3(0f, 0.55f, -(BodyRadius + 0.08f)), climbable, 0.12f);
        var right = Checker(scene, root, "Right Climb Checker", new Vector3(BodyRadius + 0.08f, 0.55f, 0f), climbable, 0.12f);
        var left = Checker(scene, root, "Left Climb Checker", new Vector3(-(BodyRadius + 0.08f), 0.55f, 0f), climbable, 0.12f);
        var climbWalk = Checker(scene, root, "Climb Walk Checker", new Vector3(0f, 0.22f, BodyRadius + 0.06f), climbable, 0.1f);
        var wide = Checker(scene, root, "Frontal Wide Checker", new Vector3(0f, 0.6f, BodyRadius + 0.12f), climbable, 0.1f);
        wide.shape = GroundChecker.CheckShape.Box;
        wide.boxSize = new Vector3(0.55f, 0.45f, 0.15f);

        var pivot = scene.CreateObject("Camera Pivot", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, HeadHeight, 0f);
        var head = scene.CreateObject("Head", pivot.Transform);
        // The animal is what the visitors came for: they look at it from twice as far as at anything else.
        var eyeTarget = head.AddComponent<Veltrane.Actors.EyeTarget>();
        eyeTarget._eyeTargetType = EyeTargetType.Player;
        eyeTarget._weight = 2f;
        var groundPoint = scene.CreateObject("Ground Point", root.Transform);
        var leftPalm = scene.CreateObject("Left Palm Rest", root.Transform);
        leftPalm.Transform.LocalPosition = new Vector3(-0.2f, 0.7f, 0.3f);
        var rightPalm = scene.CreateObject("Right Palm Rest", root.Transform);
        rightPalm.Transform.LocalPosition = new Vector3(0.2f, 0.7f, 0.3f);

        var avatar = scene.CreateObject("Avatar", root.Transform);
        var animator = AddAvatar(avatar);

        var rig = root.AddComponent<LocomotionRig>();
        rig.headTransform = head.Transform;
        rig.trackingSpaceTransform = root.Transform;
        rig.groundPoint = groundPoint.Transform;
        rig.heightChanger = root.AddComponent<HeightChanger>();
        root.AddComponent<LocomotionControllersTracker>();

        // A brisk monkey trot: walking is MovementSpeed x the sprint factor (the facades always sprint), 2.3 m/s,
        // about four seconds across the cage; the wall climbs copy the same pace, and the first climb off the
        // ground (walk-or-climb, no sprint factor) is a little slower.
        var settings = new PlayerLocomotionSettings { MovementSpeed = WalkBaseSpeed };
        var climb = new ClimbSettings();
        var walk = root.AddComponent<NonVrWalkState>();
        walk._sprintMultiplier = WalkSprintMultiplier;
        var fall = root.AddComponent<NonVrFallState>();
        var walkOrClimb = root.AddComponent<NonVrWalkOrClimbState>();
        var climbAhead = root.AddComponent<NonVrClimbState>();
        var climbBack = root.AddComponent<NonVrBackClimbState>();
        var climbLeft = root.AddComponent<NonVrLeftClimbState>();
        var climbRight = root.AddComponent<NonVrRightClimbState>();
        foreach (var state in new NonVrClimbStateBase[] { walkOrClimb, climbAhead, climbBack, climbLeft, climbRight })
        {
            state.climbSetting = climb;
        }

        var locomotion = root.AddComponent<NonVrLocomotion>();
        locomotion._states.AddRange([walk, fall, walkOrClimb, climbAhead, climbBack, climbLeft, climbRight]);
        locomotion._locomotionRig = rig;
        locomotion._rigidbody = body;
        locomotion._bodyCollider = bodyCapsule;
        locomotion._bellyCollider = bellyCapsule;
        locomotion._speedometer = speedometer;
        locomotion._groundChecker = ground;
        locomotion._forwardCollideChecker = forward;
        locomotion._backCollideChecker = back;
        locomotion._climbWalkChecker = climbWalk;
        locomotion.rightClimbChecker = right;
        locomotion.leftClimbChecker = left;
        locomotion.frontalWideCoolideChecker = wide;
        locomotion.climbCheckers.AddRange([forward, back, right, left]);
        locomotion._playerCamera = pivot.Transform;
        locomotion.LeftPalmDefaultTarget = leftPalm.Transform;
        locomotion.RightPalmDefaultTarget = rightPalm.Transform;
        locomotion._cameraUpDownRange = CameraPitchRange;
        locomotion._jumpDelay = 0.3f;
        locomotion.surfaceTypesByLayer[PhysicsLayers.Mask(PhysicsLayers.MetalBar)] = AnimationSurfaceType.MetalBar;
        locomotion.surfaceTypesByLayer[PhysicsLayers.Mask(PhysicsLayers.Tree)] = AnimationSurfaceType.Tree;
        locomotion.allowedZones.Add(ZoneName.MonkeyZone);

        var manipulator = root.AddComponent<PlayerTransformManipulator>();
        manipulator._playerCenter = root.Transform;
        manipulator._trackingSpaces.Add(root.Transform);
        manipulator._playerBody = body;

        var damage = root.AddComponent<PlayerDamageController>();
        damage._transformManipulator = manipulator;
        damage._hitSound = ZooSounds.Impact();
        damage._stunSound = ZooSounds.Pop();
        damage._stunParticles = ParticleKind.KnockoutStars;
        damage._particleOffset = new Vector3(0f, 0.25f, 0f);

        var steps = avatar.AddComponent<PlayerSound>();
        var footstep = ZooSounds.Impact();
        footstep._volume = 0.12f;
        steps.footstepSound = footstep;
        steps.leftHandSoundTarget = leftPalm.Transform;
        steps.rightHandSoundTarget = rightPalm.Transform;

        var facade = addInputFacade(root);

        var installer = root.AddComponent<PlayerBindingsInstaller>();
        installer.playerLocomotionSettings = settings;
        installer._locomotion = locomotion;
        installer._inputFacade = facade;
        installer.playerAnimator = animator;
        installer.playerTransformManipulator = manipulator;
        root.AddComponent<PlayerDamageControllerInstaller>().playerDamageController = damage;
    }

    /// <summary>
    /// Where the camera rests from its pivot (the head): over the right shoulder, so the aim line from the screen
    /// centre passes beside the avatar and, with the pitch range, reaches the floor at its feet.
    /// </summary>
    public static readonly Vector3 CameraRest = new(0.5f, 0.35f, -2.2f);

    /// <summary>How far the view pitches up and down from level, degrees.</summary>
    public const float CameraPitchRange = 75f;

    /// <summary>
    /// The camera rig: the main camera on the pivot, over the right shoulder, with the listener; it keeps a clear
    /// line to the head (walls and props pull it in, and it eases back out).
    /// </summary>
    public static Camera AddCamera(SceneObject player, Color sky)
    {
        var pivot = player.Transform.Find("Camera Pivot") ?? player.Transform;
        var head = player.Scene.CreateObject("Camera Head", pivot);
        var obj = player.Scene.CreateObject("Player Camera", head.Transform);
        obj.Tag = Tags.MainCamera;
        obj.Transform.LocalPosition = CameraRest;
        obj.Transform.LocalRotation = Quat.Euler(8f, 0f, 0f);
        var rig = player.AddComponent<PlayerCameraRig>();
        rig._pivot = pivot;
        rig._camera = obj.Transform;
        // Characters block the camera as walls do (their walking capsules): one standing behind the animal no longer
        // fills the view; pulled in that close, the avatar's own body is hidden.
        rig._blockingLayers = PhysicsLayers.Climbable | PhysicsLayers.Mask(PhysicsLayers.Pickup, PhysicsLayers.Actor);
        rig._hiddenWhenClose = player.Transform.Find("Avatar")?.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true).ToArray() ?? Array.Empty<Renderer>();
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.05f;
        camera.BackgroundColor = sky;
        obj.AddComponent<AudioListener>();
        var effects = PlayerScreenEffects.Add(player, camera, head.Transform);
        var bindings = player.GetComponent<PlayerBindingsInstaller>();
        if (bindings != null)
        {
            bindings._blackScreen = effects.Black;
            bindings._vignette = effects.Vignette;
            bindings._cameraShaker = effects.Shaker;
        }

        // The player's agent in the distance check system rides on the avatar's head (the camera pivot, above the
        // camera) and collects its areas: areas count where the animal is, not where the camera behind it is.
        var agent = pivot.SceneObject.AddComponent<DistanceCheckAgent>();
        agent.collectAreas = true;
        var body = player.GetComponent<NonVrLocomotion>();
        if (body != null)
        {
            body._distanceCheckAgent = agent;
        }

        return camera;
    }

    /// <summary>
    /// The avatar: the primate rig with the player's animator controller, its animation-event table, and the
    /// animator driver wired to the rig's aim, climb and attack rigs and their targets.
    /// </summary>
    private static PlayerAnimator AddAvatar(SceneObject avatar)
    {
        var rig = PrimateRig.Build(avatar, HumanoidControllers.Player());
        AddMouth(rig);
        var events = avatar.AddComponent<AnimatorEvents>();
        events.animator = rig.Animator;
        var driver = avatar.AddComponent<PlayerAnimator>();
        driver.playerAnimator = rig.Animator;
        driver.animatorEvents = events;
        var t = avatar.Transform;
        driver.rightHandAimRig = t.FindDeep("RightHandAimRig")?.SceneObject.GetComponent<Rig>();
        driver.climbRig = t.FindDeep("ClimbRig")?.SceneObject.GetComponent<Rig>();
        driver.attackRig = t.FindDeep("AttackRig")?.SceneObject.GetComponent<Rig>();
        driver.defaulClimbConstraint = t.FindDeep("DefaultClimbConstraint")?.SceneObject.GetComponent<MultiAimConstraint>();
        driver.leftHandClimbConstraint = t.FindDeep("LeftHandClimbConstraint")?.SceneObject.GetComponent<TwoBoneIKConstraint>();
        driver.rightHandClimbConstraint = t.FindDeep("RightHandClimbConstraint")?.SceneObject.GetComponent<TwoBoneIKConstraint>();
        driver.RightHandTargetRigPoint = t.FindDeep("RightHandTargetRigPoint") ?? t;
        driver.ClimbTarget = t.FindDeep("ClimbTarget") ?? t;
        driver.LeftHandClimbTarget = t.FindDeep("LeftHandClimbTarget") ?? t;
        driver.RightHandClimbTarget = t.FindDeep("RightHandClimbTarget") ?? t;
        return driver;
    }

    /// <summary>The avatar's mouth on its jaw: a small trigger that bites the food held up to it.</summary>
    private static void AddMouth(CharacterRig rig)
    {
        if (rig.GetSocket(SocketNames.Mouth) is not { } point)
        {
            Log.Warning("[PlayerTemplate] The avatar has no mouth point; the player cannot eat.");
            return;
        }

        var mouth = point.SceneObject.Scene.CreateObject("Eater Mouth", point);
        mouth.Layer = PhysicsLayers.IgnoreRaycast;
        var trigger = mouth.AddComponent<SphereCollider>();
        trigger.Radius = 0.07f;
        trigger.IsTrigger = true;
        var listener = mouth.AddComponent<Veltrane.Actors.TriggerEnterListener>();
        var eater = mouth.AddComponent<Veltrane.Zoo.EaterMouth>();
        eater._triggerListener = listener;
        eater._layers = PhysicsLayers.Mask(PhysicsLayers.Pickup, PhysicsLayers.AttachedItem);
    }

    private static GroundChecker Checker(Scene scene, SceneObject root, string name, Vector3 local, int mask, float radius)
    {
        var obj = scene.CreateObject(name, root.Transform);
        obj.Transform.LocalPosition = local;
        var checker = obj.AddComponent<GroundChecker>();
        checker.checkMask = mask;
        checker.checkRadius = radius;
        return checker;
    }
}

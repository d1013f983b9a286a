using System.Numerics;
using _Sources.Scripts.Animations;
using _Sources.Scripts.Records;
using Input.Scripts.API;
using Player;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.States.NonVrStates;
using Veltrane.VR.Locomotion;
using Veltrane.VR.Locomotion.States;
using Veltrane.Zoo;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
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
    public const float BodyHeight = 1.0f;
    public const float BodyRadius = 0.3f;
    public const float HeadHeight = 0.85f;

    /// <summary>The player template; <paramref name="addInputFacade"/> puts the input facade on the root.</summary>
    public static Template Create(Func<SceneObject, BasePlayerInputFacade> addInputFacade) =>
        new("Player", root => Build(root, addInputFacade));

    /// <summary>Builds the player on <paramref name="root"/> (its position is the feet).</summary>
    public static void Build(SceneObject root, Func<SceneObject, BasePlayerInputFacade> addInputFacade)
    {
        var scene = root.Scene;
        root.Name = "Player";
        root.Layer = PhysicsLayers.Player;

        var body = root.AddComponent<Rigidbody>();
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
        var groundPoint = scene.CreateObject("Ground Point", root.Transform);
        var leftPalm = scene.CreateObject("Left Palm Rest", root.Transform);
        leftPalm.Transform.LocalPosition = new Vector3(-0.2f, 0.7f, 0.3f);
        var rightPalm = scene.CreateObject("Right Palm Rest", root.Transform);
        rightPalm.Transform.LocalPosition = new Vector3(0.2f, 0.7f, 0.3f);

        var avatar = scene.CreateObject("Avatar", root.Transform);
        AddLook(scene, avatar);
        var animator = avatar.AddComponent<PlayerAnimator>();
        animator.RightHandTargetRigPoint = Point(scene, avatar, "Right Hand Target", new Vector3(0.2f, 0.7f, 0.4f));
        animator.ClimbTarget = Point(scene, avatar, "Climb Target", new Vector3(0f, 0.55f, 0.5f));
        animator.LeftHandClimbTarget = Point(scene, avatar, "Left Hand Climb Target", leftPalm.Transform.LocalPosition);
        animator.RightHandClimbTarget = Point(scene, avatar, "Right Hand Climb Target", rightPalm.Transform.LocalPosition);

        var rig = root.AddComponent<LocomotionRig>();
        rig.headTransform = head.Transform;
        rig.trackingSpaceTransform = root.Transform;
        rig.groundPoint = groundPoint.Transform;
        rig.heightChanger = root.AddComponent<HeightChanger>();
        root.AddComponent<LocomotionControllersTracker>();

        var settings = new PlayerLocomotionSettings();
        var climb = new ClimbSettings();
        var walk = root.AddComponent<NonVrWalkState>();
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
        locomotion._cameraUpDownRange = 70f;
        locomotion._jumpDelay = 0.3f;
        locomotion.surfaceTypesByLayer[PhysicsLayers.Mask(PhysicsLayers.MetalBar)] = AnimationSurfaceType.MetalBar;
        locomotion.surfaceTypesByLayer[PhysicsLayers.Mask(PhysicsLayers.Tree)] = AnimationSurfaceType.Tree;
        locomotion.allowedZones.Add(ZoneName.MonkeyZone);

        var manipulator = root.AddComponent<PlayerTransformManipulator>();
        manipulator._playerCenter = root.Transform;
        manipulator._trackingSpaces.Add(root.Transform);

        var damage = root.AddComponent<PlayerDamageController>();
        damage._transformManipulator = manipulator;

        var facade = addInputFacade(root);

        var installer = root.AddComponent<PlayerBindingsInstaller>();
        installer.playerLocomotionSettings = settings;
        installer._locomotion = locomotion;
        installer._inputFacade = facade;
        installer.playerAnimator = animator;
        installer.playerTransformManipulator = manipulator;
        root.AddComponent<PlayerDamageControllerInstaller>().playerDamageController = damage;
    }

    /// <summary>The camera rig: the main camera on the pivot, a little behind and above the head, with the listener.</summary>
    public static Camera AddCamera(SceneObject player, Color sky)
    {
        var pivot = player.Transform.Find("Camera Pivot") ?? player.Transform;
        var obj = player.Scene.CreateObject("Player Camera", pivot);
        obj.Tag = Tags.MainCamera;
        obj.Transform.LocalPosition = new Vector3(0f, 0.45f, -2.4f);
        obj.Transform.LocalRotation = Quat.Euler(8f, 0f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.05f;
        camera.BackgroundColor = sky;
        obj.AddComponent<AudioListener>();
        return camera;
    }

    /// <summary>A simple look for the avatar: a furry body, a head with a face plate and two arms.</summary>
    private static void AddLook(Scene scene, SceneObject avatar)
    {
        var fur = Material.Toon(new Color(0.42f, 0.27f, 0.16f), "Fur");
        var skin = Material.Toon(new Color(0.86f, 0.7f, 0.56f), "Face");
        Part(scene, avatar, "Body", PrimitiveType.Capsule, new Vector3(0f, 0.45f, 0f), new Vector3(0.55f, 0.36f, 0.5f), fur);
        Part(scene, avatar, "Head", PrimitiveType.Sphere, new Vector3(0f, HeadHeight, 0.02f), new Vector3(0.34f), fur);
        Part(scene, avatar, "Face", PrimitiveType.Sphere, new Vector3(0f, HeadHeight - 0.02f, 0.13f), new Vector3(0.22f, 0.2f, 0.12f), skin);
        Part(scene, avatar, "Left Arm", PrimitiveType.Capsule, new Vector3(-0.3f, 0.45f, 0.05f), new Vector3(0.14f, 0.3f, 0.14f), fur);
        Part(scene, avatar, "Right Arm", PrimitiveType.Capsule, new Vector3(0.3f, 0.45f, 0.05f), new Vector3(0.14f, 0.3f, 0.14f), fur);
    }

    private static void Part(Scene scene, SceneObject parent, string name, PrimitiveType shape, Vector3 local, Vector3 scale, Material material)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = local;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(shape);
        renderer.SharedMaterial = material;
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

    private static Transform Point(Scene scene, SceneObject parent, string name, Vector3 local)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = local;
        return obj.Transform;
    }
}

/*
 * Assembles the hand-driven player in code and wires its components by direct reference. Build
 * makes the root body and tracking space first, then the rig hands, Locomotion and its states, the
 * paws, and last the avatar's arms. Root, hands and paws are siblings under the container, so a
 * hand or paw is not carried along as a child of the body. The hand chain runs from the raw hand,
 * which is the rig hand's default pose, to the rig hand, which the paw's PID is given as its
 * controller, to the paw, which the avatar's arm takes as its goal. The order matters, because
 * each stage reads objects made by the one before.
 */
using System.Numerics;
using GeneralTools;
using Player;
using Veltrane.VR.Locomotion;
using Veltrane.VR.Locomotion.States;
using Zoo.Content.Rigs;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.HandRig;

/// <summary>
/// The hand-driven player: a rigid body with the body and belly capsules, the tracking space with the raw head and
/// hands that a recording moves, the two rig hands, the movement states, the paw rig (PID-driven paws with surface
/// detection and anti-stuck, the body probes and push trigger) and a primate avatar whose arms reach for the paws.
/// </summary>
public static class HandRigTemplate
{
    /// <summary>
    /// RootAboveFeet and the heights of the body capsule and push volume derive from this, and the
    /// hand recordings use RootAboveFeet for their floor height.
    /// </summary>
    public const float BodyHeight = 1f;
    public const float BodyRadius = 0.25f;
    /// <summary>
    /// The recordings rest a hand on the floor at 0.6 of this radius: -0.25 + 0.07 * 0.6 = -0.208
    /// in tracking space. Changing it therefore moves their floor strokes too.
    /// </summary>
    public const float HandRadius = 0.07f;
    public const float PawRadius = 0.05f;

    /// <summary>Where the rig root sits above the feet (the body's ground point lies a quarter of its height below the root).</summary>
    public const float RootAboveFeet = BodyHeight * 0.25f;

    /// <summary>What the rig hands and paws touch: every layer but the player's own.</summary>
    public static int TouchMask => ~PhysicsLayers.Mask(PhysicsLayers.Player, PhysicsLayers.PlayerHand, PhysicsLayers.IgnoreRaycast);

    /// <summary>Builds the rig under <paramref name="container"/>; its feet stand at <paramref name="feet"/>, facing <paramref name="yaw"/>.</summary>
    public static Locomotion Build(Scene scene, Transform container, Vector3 feet, float yaw)
    {
        var rotation = Quat.Euler(0f, yaw, 0f);
        var root = scene.CreateObject("Hand Player", container);
        root.Layer = PhysicsLayers.Player;
        root.Transform.SetPositionAndRotation(feet + new Vector3(0f, RootAboveFeet, 0f), rotation);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.UseGravity = false;
        body.Drag = 0.5f;
        // Contacts cannot tip or spin the body, so it keeps the yaw set above until code turns it.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var speedometer = root.AddComponent<SpeedometerLocal>();

        // Minimum takes the smaller of two frictions, so zero here against a floor of 0.6 gives
        // zero, where an average would still drag at 0.3.
        var slippery = new PhysicsMaterial { Name = "Hand Player", DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = PhysicsMaterialCombine.Minimum };
        var capsules = scene.CreateObject("Body", root.Transform);
        capsules.Layer = PhysicsLayers.Player;
        // The centre lies 0.25 above the root and the capsule is 1 tall, so it spans -0.25 to 0.75
        // around the root and its lower end meets the feet.
        capsules.Transform.LocalPosition = new Vector3(0f, BodyHeight * 0.25f, 0f);
        var bodyCapsule = capsules.AddComponent<CapsuleCollider>();
        bodyCapsule.Radius = BodyRadius;
        bodyCapsule.Height = BodyHeight;
        bodyCapsule.Material = slippery;
        // Shares the body capsule's centre but is only 0.6 tall, so it spans -0.05 to 0.55 around
        // the root and ends 0.3 above the feet.
        var bellyCapsule = capsules.AddComponent<CapsuleCollider>();
        bellyCapsule.Radius = WalkState.BellyRadius;
        bellyCapsule.Height = 0.6f;
        bellyCapsule.Material = slippery;

        var space = scene.CreateObject("Tracking Space", root.Transform);
        var rawHead = scene.CreateObject("Raw Head", space.Transform);
        rawHead.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var rawLeft = scene.CreateObject("Raw Left Hand", space.Transform);
        rawLeft.Transform.LocalPosition = new Vector3(-0.25f, 0f, 0.3f);
        var rawRight = scene.CreateObject("Raw Right Hand", space.Transform);
        rawRight.Transform.LocalPosition = new Vector3(0.25f, 0f, 0.3f);
        // Kept apart from the raw head, which is input only: the rig reads the raw one through
        // controllerInput and holds this one as headTransform. Both start at the same place.
        var head = scene.CreateObject("Head", space.Transform);
        head.Transform.LocalPosition = rawHead.Transform.LocalPosition;
        var groundPoint = scene.CreateObject("Ground Point", root.Transform);

        var rig = root.AddComponent<LocomotionRig>();
        rig.controllerInput = new ControllerInput { Head = rawHead.Transform, LeftHand = rawLeft.Transform, RightHand = rawRight.Transform };
        rig.headTransform = head.Transform;
        rig.trackingSpaceTransform = space.Transform;
        rig.groundPoint = groundPoint.Transform;
        rig.headStabilizer = root.AddComponent<LocomotionHeadStabilizer>();
        rig.headStabilizer.locomotionRig = rig;

        // Needs the tracking space in place already, because the hand starts at the raw hand's
        // world position.
        rig.leftHand = Hand(scene, container, "Left Hand", rig, rawLeft.Transform);
        rig.rightHand = Hand(scene, container, "Right Hand", rig, rawRight.Transform);

        var locomotion = root.AddComponent<Locomotion>();
        locomotion.locomotionRig = rig;
        locomotion.rigidbody = body;
        locomotion.bodyCollider = bodyCapsule;
        locomotion.bellyCollider = bellyCapsule;
        locomotion.speedometer = speedometer;
        locomotion.groundMask = TouchMask;
        locomotion.setToClosestSurfaceOnStart = false;
        root.AddComponent<LocomotionGravity>().locomotion = locomotion;

        var heightChanger = root.AddComponent<HeightChanger>();
        heightChanger._locomotion = locomotion;
        heightChanger._speedometer = speedometer;
        rig.heightChanger = heightChanger;

        AddStates(root, locomotion, heightChanger);
        // The hands are made before Locomotion, which takes a rig that already holds them, so
        // their links back to it can only be set now.
        foreach (var hand in new[] { rig.leftHand, rig.rightHand })
        {
            hand._handColliderController!.locomotion = locomotion;
            var antiStuck = hand.AddComponent<HandAntiStuckHelper>();
            antiStuck.locomotion = locomotion;
        }

        var recenter = root.AddComponent<TrackingSpaceRecenter>();
        recenter.locomotion = locomotion;
        // An infinite delay never runs out, so no timed recentring shifts the tracking space
        // beneath the recorded keyframes.
        recenter.delay = float.PositiveInfinity;
        root.AddComponent<AntiStuckController>().locomotion = locomotion;

        // Must come after both rig hands exist and before ReachForPaws, which looks the paws up in
        // the container.
        AddPawRig(scene, container, root, locomotion, rig);
        var avatar = scene.CreateObject("Avatar", root.Transform);
        // Cancels the root's height above the feet, so the avatar's origin lies at floor level.
        avatar.Transform.LocalPosition = new Vector3(0f, -RootAboveFeet, 0f);
        var character = PrimateRig.Build(avatar);
        // A running animator would write the arm bones as well and compete with the IK added next.
        character.Animator.Enabled = false;
        ReachForPaws(scene, character, container);

        // Added without a recording; the caller fetches this component and sets one, as
        // HandRigScene.Build does.
        root.AddComponent<HandRecordingPlayer>().locomotionRig = rig;
        return locomotion;
    }

    /// <summary>
    /// Makes one rig hand with its collider settings. Its locomotion link stays unset until Build
    /// fills it in after Locomotion is made.
    /// </summary>
    private static LocomotionHand Hand(Scene scene, Transform container, string name, LocomotionRig rig, Transform raw)
    {
        var hand = scene.CreateObject(name, container);
        hand.Layer = PhysicsLayers.PlayerHand;
        hand.Transform.Position = raw.Position;
        var trigger = hand.AddComponent<SphereCollider>();
        trigger.Radius = HandRadius;
        trigger.IsTrigger = true;
        trigger.Enabled = false; // only its size and centre are read: the hand finds surfaces with its own overlap query
        var colliders = hand.AddComponent<HandColliderController>();
        colliders.triggerCollider = trigger;
        var locomotionHand = hand.AddComponent<LocomotionHand>();
        locomotionHand.locomotionRig = rig;
        locomotionHand.handRaycastMask = TouchMask;
        locomotionHand.slipping = 0.5f; // half the hand's own motion, half holding still in the world: the body follows the hands without running away
        locomotionHand.defaultPose = raw;
        locomotionHand._handColliderController = colliders;
        return locomotionHand;
    }

    /// <summary>
    /// Puts the states on one child object and lists them in Locomotion. A new state needs both
    /// steps, since adding the component alone leaves it out of locomotion.states.
    /// </summary>
    private static void AddStates(SceneObject root, Locomotion locomotion, HeightChanger heightChanger)
    {
        var states = root.Scene.CreateObject("States", root.Transform);
        var climb = states.AddComponent<ClimbState>();
        var scramble = states.AddComponent<ScrambleState>();
        var pull = states.AddComponent<PostClimbPulling>();
        // The mask leaves out the player's own layers, so a surface query made with it cannot find
        // the body or hands.
        pull.groundLayerMask = TouchMask;
        var jump = states.AddComponent<JumpState>();
        jump.surfaceMask = TouchMask;
        var walk = states.AddComponent<WalkState>();
        var fall = states.AddComponent<FallState>();
        fall._heightChanger = heightChanger;
        var stairs = states.AddComponent<StairsState>();
        stairs.stairsLayerMask = TouchMask;
        var treadmill = states.AddComponent<TreadmillState>();
        var antiStuck = states.AddComponent<AntiStuckState>();
        states.AddComponent<LocomotionStateProcessor>();
        locomotion.states.AddRange([climb, scramble, pull, jump, walk, fall, stairs, treadmill, antiStuck]);
    }

    private static void AddPawRig(Scene scene, Transform container, SceneObject root, Locomotion locomotion, LocomotionRig rig)
    {
        root.AddComponent<PlayerMovementStateMachine>();
        var handler = root.AddComponent<PlayerRigidBodyHandler>();
        var probes = scene.CreateObject("Sphere Cast Point", root.Transform);
        // Sits 0.05 above the feet (-0.25 + 0.05 = -0.2 from the root), so a downward cast starts
        // above the floor, not in it.
        probes.Transform.LocalPosition = new Vector3(0f, -RootAboveFeet + 0.05f, 0f);
        var playerBody = root.AddComponent<PlayerBody>();
        playerBody._sphereCastPoint = probes.Transform;
        playerBody.DownPoint = probes.Transform;
        playerBody._playerRigidBodyHandler = handler;
        playerBody._softLandingMask = TouchMask;
        playerBody._airBrakeMask = 0; // the hand-driven states brake the body themselves
        playerBody._decorationsMask = TouchMask;
        // Handler and body refer to each other, so this half of the link waits until both exist.
        handler._playerBody = playerBody;

        var pushVolume = scene.CreateObject("Push Volume", root.Transform);
        pushVolume.Layer = PhysicsLayers.Player;
        pushVolume.Transform.LocalPosition = new Vector3(0f, BodyHeight * 0.25f, 0f);
        var pushTrigger = pushVolume.AddComponent<SphereCollider>();
        // Reaches 0.3 from its centre, 0.05 beyond the body capsule's side, so it overlaps things
        // the capsule only touches.
        pushTrigger.Radius = BodyRadius + 0.05f;
        pushTrigger.IsTrigger = true;
        pushVolume.AddComponent<BodyForceTrigger>();

        // ReachForPaws searches for these same names, so rename them in both places.
        foreach (var (hand, name, left) in new[] { (rig.leftHand!, "Left Paw", true), (rig.rightHand!, "Right Paw", false) })
        {
            var paw = scene.CreateObject(name, container);
            paw.Layer = PhysicsLayers.PlayerHand;
            paw.Transform.Position = hand.Transform.Position;
            var pawBody = paw.AddComponent<Rigidbody>();
            pawBody.Mass = 0.2f;
            pawBody.UseGravity = false;
            var pawCollider = paw.AddComponent<SphereCollider>();
            pawCollider.Radius = PawRadius;
            // The paw's sphere is solid and often close to the body; without this the two would
            // push each other apart.
            locomotion.IgnoreBodyCollider(pawCollider);
            var pid = paw.AddComponent<VisualHandPID>();
            pid.PlayerRigidbody = locomotion.rigidbody;
            pid.HandController = hand.Transform;
            var start = scene.CreateObject("Detect Start", paw.Transform);
            var end = scene.CreateObject("Detect End", paw.Transform);
            // The line from the paw's centre runs down and ahead for about 0.099, nearly twice the
            // paw's radius of 0.05, so it reaches surfaces the sphere has not touched yet.
            end.Transform.LocalPosition = new Vector3(0f, -0.07f, 0.07f);
            var detector = paw.AddComponent<SurfaceDetector>();
            detector.StartDetectPoint = start.Transform;
            detector.EndDetectPoint = end.Transform;
            detector._detectSurfaceLayers = TouchMask;
            detector._dynamicOnlyLayers = PhysicsLayers.Mask(PhysicsLayers.Pickup);
            var look = scene.CreateObject("Paw Look", paw.Transform);
            var follower = look.AddComponent<VisualPawFollower>();
            follower.FollowTarget = paw.Transform;
            follower.IsFollowRotation = true;
            follower.IsLeftPaw = left;
            // Gives a scale of 0.11 against a collider 0.1 across; it affects the look alone, as
            // the collider is on the parent.
            look.Transform.LocalScale = Vector3.One * (PawRadius * 2.2f);
            var renderer = look.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Sphere);
            renderer.SharedMaterial = Material.Toon(PrimateRig.FaceSkin, "Paw");
            var antiStuck = paw.AddComponent<PawAntiStuck>();
            antiStuck._physColliders = [pawCollider];
            antiStuck._resetPoint = rig.headTransform;
            antiStuck._hand = hand.Transform;
            antiStuck._handController = hand.Transform;
            antiStuck._physTarget = paw.Transform;
            antiStuck._follower = follower;
            antiStuck._visualizes.Add(renderer);
        }
    }

    /// <summary>
    /// Gives each avatar arm an IK whose goal is the paw and not the rig hand, so the drawn arm
    /// follows a paw that a wall holds back.
    /// </summary>
    private static void ReachForPaws(Scene scene, CharacterRig character, Transform container)
    {
        foreach (var (end, pawName) in new[] { (character.LeftHand, "Left Paw"), (character.RightHand, "Right Paw") })
        {
            // The arm is found by climbing from the hand bone: its parent is the middle joint and
            // the next parent the upper one. A bone inserted between them would change which
            // joints the IK bends.
            var mid = end?.Parent;
            var upper = mid?.Parent;
            var paw = container.Find(pawName);
            // A missing bone or paw costs only that arm its IK; the loop goes on to the other one.
            if (end == null || mid == null || upper == null || paw == null)
            {
                Log.Error($"[HandRigTemplate] The avatar has no arm for \"{pawName}\"; it does not reach for it");
                continue;
            }

            var ik = upper.SceneObject.AddComponent<LegIK>();
            ik.Upper = upper;
            ik.Mid = mid;
            ik.End = end;
            ik.Goal = paw;
        }
    }
}

using System.Numerics;
using _Sources.Scripts.Player;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Interaction;

/// <summary>
/// Gives the player's animal its right hand: the hand controller with its colliders and grip detector, the hand
/// attractor on the camera, the grabber, the hand targeter and the attack controller, with their installer.
/// </summary>
public static class ZooPlayerHands
{
    /// <summary>Where the player's blow starts, above the feet.</summary>
    private const float ShoulderHeight = 0.8f;

    /// <summary>How far beyond the camera the attractor reaches (the camera sits behind the avatar).</summary>
    public const float ReachBeyondCamera = 7.5f;

    /// <summary>
    /// How fast an aimed item flies to the hand, metres per second: the farthest reach (about 7 m) in under a second,
    /// an item at the feet in a blink.
    /// </summary>
    public const float PullSpeed = 8f;

    /// <summary>
    /// What the hand takes: items, items worn or held by characters and props (a hat snatched off a visitor's head),
    /// and the hands of characters, whose grabbable bodies stay on the ragdoll layer with the rest of the ragdoll
    /// (only bodies that carry a grip can be targeted, so the other bones are passed by).
    /// </summary>
    public static int GripLayers => PhysicsLayers.Mask(PhysicsLayers.Pickup, PhysicsLayers.AttachedItem, PhysicsLayers.Ragdoll);

    public static NonVrHandsGrabber Add(SceneObject player, Camera? camera)
    {
        var scene = player.Scene;
        var avatar = player.Transform.Find("Avatar") ?? player.Transform;

        var goal = scene.CreateObject("Right Hand Goal", avatar);
        goal.Transform.LocalPosition = new Vector3(0.46f, 0.78f, 0.22f);
        var controller = scene.CreateObject("Right Hand", avatar);
        controller.Transform.LocalPosition = goal.Transform.LocalPosition;
        var attach = scene.CreateObject("Right Attach Point", goal.Transform);

        var colliders = scene.CreateObject("Right Hand Colliders", player.Transform);
        colliders.Layer = PhysicsLayers.PlayerHand;
        var palm = scene.CreateObject("Palm", colliders.Transform);
        palm.Layer = PhysicsLayers.PlayerHand;
        var palmCollider = palm.AddComponent<SphereCollider>();
        palmCollider.Radius = 0.06f;
        palmCollider.IsTrigger = true;
        var handsColliders = player.AddComponent<HandsColliders>();
        handsColliders._rightHandCollidersParent = colliders;

        var detector = scene.CreateObject("Grip Detector", controller.Transform).AddComponent<GripDetector>();
        detector._gripLayerMask = GripLayers;
        detector._handType = HandType.Right;
        detector._radius = 0.12f;

        // The targeter moves the visual hand onto its goal; held items hang from the controller, which stays put.
        var visualHand = scene.CreateObject("Right Hand Visual", avatar);
        var targeter = player.AddComponent<HandsConstraintTargeter>();
        targeter._handRight = visualHand.Transform;
        targeter._handGoalDefaultRight = goal.Transform;
        targeter._handGoalDefaultLeft = goal.Transform;

        var aimParent = camera != null ? camera.Transform : player.Transform;
        var aim = scene.CreateObject("Hand Attractor", aimParent);
        var attractor = aim.AddComponent<NonVrHandAttractor>();
        attractor._hand = controller.Transform;
        attractor._gripLayerMask = GripLayers;
        attractor._buttonLayerMask = PhysicsLayers.Mask(PhysicsLayers.UI);
        attractor._SphereCastDistance = ReachBeyondCamera;
        attractor._TransitionSpeed = PullSpeed;
        attractor._attractionSound = ZooSounds.Attraction();
        attractor._camera = camera;

        var grabber = player.AddComponent<NonVrHandsGrabber>();
        grabber._handsTargeter = targeter;
        grabber._controllerRight = controller.Transform;
        grabber._controllerLeft = controller.Transform;
        grabber._attachPointRight = attach.Transform;
        grabber._gripDetectorRight = detector;
        grabber._handColliderRight = colliders.Transform;
        grabber.throwDelay = 0.25f;
        grabber.throwSurfaceLayer = PhysicsLayers.Mask(PhysicsLayers.Default, PhysicsLayers.Ground, PhysicsLayers.MetalBar, PhysicsLayers.Tree, PhysicsLayers.Actor, PhysicsLayers.Ragdoll);
        grabber._grabSound = ZooSounds.Grab();
        grabber._camera = camera;

        // Sockets see the hand through this collider: the palm is what a socket's detector must reach.
        grabber.socketAttractor = palmCollider;

        var attack = avatar.SceneObject.AddComponent<PlayerAttackController>();
        attack.playerLocomotion = player.GetComponent<NonVrLocomotion>();
        attack.hitMask = PhysicsLayers.Mask(PhysicsLayers.Default, PhysicsLayers.Pickup, PhysicsLayers.Actor, PhysicsLayers.Ragdoll);
        // The blow starts at the shoulders and goes along the look (the pivot pitches with the view), so the 1 m reach
        // and its 60° cone take in a grown-up's face the player looks up at and a fruit looked down at; from hip
        // height along the body's facing they reached only a grown-up's chest.
        var pivot = player.Transform.Find("Camera Pivot");
        var origin = scene.CreateObject("Hit Origin", pivot ?? avatar);
        var heightOfParent = pivot != null ? Zoo.Content.Player.PlayerTemplate.HeadHeight : 0f;
        origin.Transform.LocalPosition = new Vector3(0f, ShoulderHeight - heightOfParent, 0.35f);
        attack.hitOrigin = origin.Transform;

        // A held tool reaches a character's body the view is on within the arm's length, and the hit press jabs it; other items stay in the grip's hold.
        var reach = player.AddComponent<NonVrHandReach>();
        reach._hand = controller.Transform;
        reach._view = camera?.Transform ?? pivot;
        reach._reachLayers = PhysicsLayers.Mask(PhysicsLayers.Ragdoll);
        reach._kinds = GeneralTools.BitFlags.Of(GeneralTools.PickupKind.Knife, GeneralTools.PickupKind.Saw, GeneralTools.PickupKind.Nunchaku, GeneralTools.PickupKind.Handcuffs, GeneralTools.PickupKind.Shocker, GeneralTools.PickupKind.HairClipper, GeneralTools.PickupKind.Bug, GeneralTools.PickupKind.Beehive);
        reach._handColliders = colliders.Transform;
        reach._aimLayers = PhysicsLayers.Mask(PhysicsLayers.Default, PhysicsLayers.Ground, PhysicsLayers.MetalBar, PhysicsLayers.Tree, PhysicsLayers.Pickup, PhysicsLayers.Ragdoll);

        var installer = player.AddComponent<PlayerInteractionInstaller>();
        installer._handsGrabber = grabber;
        installer._handsColliders = handsColliders;
        installer.playerAttackController = attack;
        return grabber;
    }
}

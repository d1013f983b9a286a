using Trelvon;
using Veltrane.Actors;
using Veltrane.VR;
using System.Numerics;
using Zoo.Content.Rigs;
using Zoo.Content.Sounds;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Actors;

/// <summary>
/// The ragdoll side of a human character: hit receivers on the ragdoll's head and chest gathered into the head and
/// body aggregates, grabbable hands, the ragdoll module with the hands' accuracy, falling when held close, and the
/// reactions to body hits and shocks.
/// </summary>
public static class ActorRagdollParts
{
    public static (RagdollHitReciever Head, RagdollHitReciever Body) Add(SceneObject root, CharacterRig rig, PlivetMixer mixer, BodyReferencesModule references)
    {
        var scene = root.Scene!;
        var headBody = HumanRagdoll.BodyOf(mixer, HumanBone.Head);
        var chestBody = HumanRagdoll.BodyOf(mixer, HumanBone.Chest);
        var hipsBody = HumanRagdoll.BodyOf(mixer, HumanBone.Hips);
        var head = scene.CreateObject("HeadHitReciever", root.Transform).AddComponent<RagdollHitReciever>();
        head._hits = Receivers(headBody);
        var body = scene.CreateObject("BodyHitReciever", root.Transform).AddComponent<RagdollHitReciever>();
        body._hits = Receivers(chestBody, hipsBody);

        var left = HumanRagdoll.BodyOf(mixer, HumanBone.LeftHand);
        var right = HumanRagdoll.BodyOf(mixer, HumanBone.RightHand);
        references._leftHandRigidbody = left;
        references._rightHandRigidbody = right;
        references._pickups = new[] { left, right }.Where(b => b != null).Select(b => HandPickup(mixer, b!)).ToArray();

        var accuracy = root.AddComponent<RagdollBonesAccuracy>();
        accuracy._handLeft = Part(mixer, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        accuracy._handRight = Part(mixer, HumanBone.RightLowerArm, HumanBone.RightHand);
        var module = root.AddComponent<RagdollModule>();
        module._plivetMixer = mixer;
        module._ragdollBonesAccuracy = accuracy;
        root.AddComponent<RagdollGrabFall>();
        root.AddComponent<RagdollPunchCounter>();
        root.AddComponent<RagdollPunchEmotion>();
        root.AddComponent<ActorDamageReactions>();
        root.AddComponent<RagdollPunchSound>()._sound = ZooSounds.Punch();
        root.AddComponent<ShockerModule>()._skeletonRenderer = Skeleton(scene, rig);
        return (head, body);
    }

    private static readonly Lazy<Material> BoneMaterial = new(() => new Material(Shader.Unlit, "Shock Skeleton") { Color = new Color(0.95f, 0.95f, 0.85f) });

    /// <summary>Ribs and a spine drawn through the skin while shocked; hidden otherwise.</summary>
    private static Renderer Skeleton(Scene scene, CharacterRig rig)
    {
        var chest = rig.Animator.GetBoneTransform(HumanBone.Chest)!;
        var obj = scene.CreateObject("ShockSkeleton", chest);
        obj.Transform.LocalPosition = new Vector3(0f, 0.08f, 0.115f);
        obj.Transform.LocalScale = new Vector3(0.26f, 0.3f, 0.02f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        renderer.SharedMaterial = BoneMaterial.Value;
        obj.SetActive(false);
        return renderer;
    }

    private static HitRecieverBase[] Receivers(params Rigidbody?[] bodies) =>
        bodies.Where(b => b != null).Select(b => (HitRecieverBase)Receiver(b!)).ToArray();

    private static RagdollBoneHitReciever Receiver(Rigidbody bone)
    {
        var receiver = bone.SceneObject.AddComponent<RagdollBoneHitReciever>();
        receiver._ownCollider = bone.SceneObject.GetComponent<Collider>();
        return receiver;
    }

    private static BodyPart Part(PlivetMixer mixer, params HumanBone[] bones) =>
        new() { Bones = bones.Select(b => HumanRagdoll.BodyOf(mixer, b)).Where(b => b != null).Select(b => b!).ToArray() };

    /// <summary>
    /// A hand the player can take through the bars: it stays part of the ragdoll and never respawns or sockets. While
    /// the player holds it (from the start of the pull to the release) its bone stays kinematic, so the body hangs from
    /// it, and on release it goes back into the ragdoll's container.
    /// </summary>
    private static Pickup HandPickup(PlivetMixer mixer, Rigidbody hand)
    {
        var grip = hand.SceneObject.AddComponent<GripFixed>();
        var pickup = hand.SceneObject.AddComponent<Pickup>();
        pickup.IsAttractable = false;
        pickup._isAutoRespawnable = false;
        pickup.restoreOriginalParentOnDrop = true;
        pickup._mainGrip = grip;
        grip.Pickup = pickup;
        var bone = mixer.bones.First(b => ReferenceEquals(b.rigidbody, hand));
        pickup.beforeGrabbed.Add(() => bone.IsHeld = true);
        pickup.onDropped.Add(() => bone.IsHeld = pickup.CheckIsGrabbed());
        return pickup;
    }
}

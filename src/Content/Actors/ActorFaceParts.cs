using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Zoo.Content.Rigs;
using Zoo.Engine;
using Zoo.Engine.Audio;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Actors;

/// <summary>
/// The face kit of a human character: its own eye target on the head, the face mixer (smiling lowers the blinks),
/// emotions, eyes with their limits, lid curve and blinks, the head aim, attention with its three feeders, the jaw,
/// lip sync and the voice, tears from points under the eyes, and a row of teeth in the mouth.
/// </summary>
public static class ActorFaceParts
{
    public const int TeethCount = 6;
    public const float ToothWidth = 0.011f;

    private static readonly Lazy<Material> ToothMaterial = new(() => Material.Toon(new Color(0.97f, 0.96f, 0.9f), "Tooth"));
    private static readonly Lazy<Material> TearMaterial = new(() => Material.Toon(new Color(0.55f, 0.8f, 1f, 0.8f), "Tear"));

    /// <summary>The viseme shapes whose weights open the jaw.</summary>
    public static readonly string[] JawVisemes = { "A", "O", "U", "EE", "CH", "kk" };

    public static void Add(SceneObject root, CharacterRig rig, BodyReferencesModule references)
    {
        var head = rig.Head ?? root.Transform;
        var self = head.SceneObject.AddComponent<EyeTarget>();
        self._eyeTargetType = EyeTargetType.Actors;
        self._maxOffset = 0.03f;

        var face = root.AddComponent<FaceBlendshapesModule>();
        face._blendshapeSubracts = new[]
        {
            new FaceBlendshapesModule.BlendshapeSubstract
            {
                Minuend = BitFlags.FromIndices((int)FaceBlendshapes.BlinkLeft, (int)FaceBlendshapes.BlinkRight),
                Subtrahend = FaceBlendshapes.Smile,
                Multiplier = 0.5f,
            },
        };
        root.AddComponent<EmotionsModule>();
        var eyes = root.AddComponent<EyesModule>();
        eyes._rotationMin = new Vector3(-25f, -35f, -5f);
        eyes._rotationMax = new Vector3(25f, 35f, 5f);
        eyes._lerpSpeed = 12f;
        eyes._blinkPeriodMin = 1.5f;
        eyes._blinkPeriodMax = 5f;
        eyes._blinkMinValue = 0.05f;
        // Looking down lowers the lids (a positive pitch looks down).
        eyes._sightBlendshapeCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.05f), new Keyframe(1f, 0.45f));
        var headAim = root.AddComponent<HeadIKModule>();
        headAim._weight = 1f;
        headAim._headWeight = 0.8f;
        headAim._bodyWeight = 0.15f;
        headAim._clampWeight = 0.8f; // the head turns at most about 36 degrees off the animated pose
        headAim._positionLerpSpeed = 3f;
        headAim._weightLerpSpeed = 1.5f;
        var attention = root.AddComponent<AttentionModule>();
        attention._mainEyeTargeTypes = BitFlags.FromIndices((int)EyeTargetType.Player);
        root.AddComponent<ActorsAsEyeTargets>();
        root.AddComponent<PickupsAsEyeTargets>();
        root.AddComponent<LocomotionAsEyeTarget>();

        root.AddComponent<MouthModule>();
        var headObject = rig.HeadRenderer?.SceneObject ?? rig.Face.SceneObject;
        var lipSync = headObject.AddComponent<LipSync>();
        lipSync.Target = rig.Face;
        root.AddComponent<LipSyncModule>()._lipSync = lipSync;
        var voice = root.AddComponent<ActorMouthAnimator>();
        voice._lipSync = lipSync;
        foreach (var viseme in JawVisemes)
        {
            var index = rig.Face.GetBlendShapeIndex(viseme);
            if (index >= 0)
            {
                voice.visemsToOpenMouth.Add(index);
            }
        }

        AddTears(root, rig, head);
        AddTeeth(root, rig, references);
    }

    /// <summary>A small falling drop with its own dissolving material.</summary>
    public static Template TearTemplate { get; } = new("Tear", root =>
    {
        root.Layer = PhysicsLayers.IgnoreRaycast;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.01f;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.006f;
        collider.Height = 0.02f;
        var visual = root.Scene.CreateObject("Drop", root.Transform);
        visual.Transform.LocalScale = new Vector3(0.012f, 0.02f, 0.012f);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Capsule);
        renderer.SharedMaterial = TearMaterial.Value;
        var tear = root.AddComponent<Tear>();
        tear._rigidbody = body;
        tear._collider = collider;
        tear._meshRenderers = new Renderer[] { renderer };
    });

    private static void AddTears(SceneObject root, CharacterRig rig, Transform head)
    {
        var points = new List<Transform>();
        foreach (var eye in new[] { rig.LeftEye, rig.RightEye })
        {
            if (eye == null)
            {
                continue;
            }

            var point = root.Scene!.CreateObject("TearPoint", head);
            point.Transform.Position = eye.Position + new Vector3(0f, -0.025f, 0.015f);
            points.Add(point.Transform);
        }

        var controller = root.Scene!.CreateObject("Tears", root.Transform).AddComponent<TearsController>();
        controller._tearTemplate = TearTemplate;
        controller._scale = new Vector2(0.8f, 1.3f);
        controller._dissolveDelay = new Vector2(1f, 2f);
        var tears = root.AddComponent<TearsModule>();
        tears._tearsController = controller;
        tears._tearPoints = points.ToArray();
        tears.tearsEmotions = FaceBlendshapes.Cry;
    }

    // A row of upper teeth just inside the lips, on the head's ragdoll body so they move with it; their colliders
    // are triggers and only mark where each tooth sits. They sit inside the character's own capsule, so that pair is
    // ignored: otherwise every physics step measures six deep overlaps per character that nothing reads.
    private static void AddTeeth(SceneObject root, CharacterRig rig, BodyReferencesModule references)
    {
        var mouth = rig.FaceRig.Mouth;
        var holder = references.HeadHitReciever?.Hits.Count > 0 ? references.HeadHitReciever.Hits[0].Transform : rig.Head;
        if (mouth == null || holder == null)
        {
            return;
        }

        var scene = root.Scene!;
        var spit = scene.CreateObject("SpitForward", holder);
        spit.Transform.Position = mouth.Position;
        spit.Transform.Rotation = rig.Head?.Rotation ?? Quaternion.Identity;
        var ownCapsule = root.GetComponent<CapsuleCollider>();
        var teeth = new Tooth[TeethCount];
        for (var i = 0; i < TeethCount; i++)
        {
            var tooth = scene.CreateObject("Tooth" + i, holder);
            tooth.Layer = PhysicsLayers.Ragdoll;
            var x = (i - (TeethCount - 1) * 0.5f) * ToothWidth;
            tooth.Transform.Position = mouth.Position + Vector3.Transform(new Vector3(x, 0.004f, -0.004f), spit.Transform.Rotation);
            tooth.Transform.Rotation = spit.Transform.Rotation;
            var collider = tooth.AddComponent<BoxCollider>();
            collider.Size = new Vector3(ToothWidth * 0.9f, 0.012f, 0.006f);
            collider.IsTrigger = true;
            if (ownCapsule != null)
            {
                Physics.IgnoreCollision(collider, ownCapsule);
            }

            var visual = scene.CreateObject("ToothMesh", tooth.Transform);
            visual.Transform.LocalScale = new Vector3(ToothWidth * 0.9f, 0.012f, 0.006f);
            var filter = visual.AddComponent<MeshFilter>();
            filter.SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            var renderer = visual.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = ToothMaterial.Value;
            teeth[i] = new Tooth { Collider = collider, MeshFilter = filter, MeshRenderer = renderer, SpawnPoint = tooth.Transform };
        }

        var breaker = root.AddComponent<TeethBreakerModule>();
        breaker._teeth = teeth;
        breaker._spitForward = spit.Transform;
        breaker._toothPickupType = PickupKind.Tooth;
    }
}

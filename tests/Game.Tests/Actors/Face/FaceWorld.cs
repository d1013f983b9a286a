/*
 * Builds characters with a working face for tests of gaze, lids, emotions and speech. It owns an
 * ActorWorld and passes on its host, scene and services. Character assembles a head, two eyes and
 * a jaw under a root that ActorWorld keeps switched off meanwhile, lets the caller add modules,
 * and returns a Built record of the parts that tests read. AddVoice puts the speaking parts on
 * such a root and needs its body references to be filled.
 */
using GeneralTools;
using Veltrane.Actors;
using Zoo.Content.Rigs;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Audio;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Actors.Face;

/// <summary>A scene with the dispatcher and the look-at registry, and characters with a head of blendshapes and two eyes.</summary>
internal sealed class FaceWorld : IDisposable
{
    private readonly ActorWorld _world;

    private FaceWorld(ActorWorld world) => _world = world;

    public HeadlessHost Host => _world.Host;

    public Scene Scene => _world.Scene;

    public EyeTargets Targets => _world.EyeTargets;

    public Veltrane.Voicelines.ActorVoicelineManager Voices => _world.Voices;

    public ActorWorld World => _world;

    /// <summary>The scene, with <paramref name="extra"/> binding more of it through the scene's installer.</summary>
    public static FaceWorld Build(Action<ActorWorld, Scene, SceneInstaller> extra) =>
        new(ActorWorld.Build((world, scene, context) => extra(world, scene, context.SceneObject.GetComponent<SceneInstaller>()!)));

    public static FaceWorld Build(Func<Scene, InstallerComponent>? extra = null)
    {
        var world = ActorWorld.Build((_, scene, context) =>
        {
            // Null adds no installer; otherwise it is listed on the context while the scene still
            // loads, before any character of this world is made.
            if (extra != null)
            {
                context.InstallerComponents.Add(extra(scene));
            }
        });
        return new FaceWorld(world);
    }

    /// <summary>A character with body references (head of every face shape, two eyes 6 cm apart, a jaw), culling always visible, and the face mixer.</summary>
    public Built Character(string name, Action<SceneObject, BodyReferencesModule>? extra = null, string[]? shapes = null, bool onMesh = false)
    {
        // Set inside the callback, which has run by the time ActorWorld.Character returns, so the
        // null does not reach the caller.
        Built built = null!;
        _world.Character<PlainActor>(name, root =>
        {
            var head = Scene.CreateObject("Head", root.Transform);
            head.Transform.LocalPosition = new System.Numerics.Vector3(0f, 1.6f, 0f);
            var headMesh = Scene.CreateObject("HeadMesh", head.Transform);
            var renderer = headMesh.AddComponent<SkinnedMeshRenderer>();
            // Stays null when the shapes go on the mesh. Built.Shapes is then null and
            // Built.Weight throws, so such tests read the renderer.
            BlendShapeSet set = null!;
            if (onMesh)
            {
                // One vertex that no shape moves is enough, since the tests look at shape names
                // and weights and not at the drawn face.
                var mesh = new Mesh { Vertices = new[] { System.Numerics.Vector3.Zero } };
                foreach (var shape in shapes ?? FaceShapes.Names.ToArray())
                {
                    mesh.AddBlendShapeFrame(shape, 100f, new[] { System.Numerics.Vector3.Zero });
                }

                renderer.SharedMesh = mesh;
            }
            else
            {
                set = headMesh.AddComponent<BlendShapeSet>();
                set.AddBlendShapes(shapes ?? FaceShapes.Names);
            }
            var left = Eye("LeftEye", head.Transform, -0.03f);
            var right = Eye("RightEye", head.Transform, 0.03f);
            var jaw = Scene.CreateObject("Jaw", head.Transform);
            var references = root.AddComponent<BodyReferencesModule>();
            // The fields are written while the root is off, so the modules find them filled when
            // it is switched on.
            references._headRenderer = renderer;
            references._headArmatureTransform = head.Transform;
            references._leftEyeTransform = left.Transform;
            references._rightEyeTransform = right.Transform;
            references._leftEye = left.GetComponent<MeshRenderer>();
            references._rightEye = right.GetComponent<MeshRenderer>();
            references._jawTransform = jaw.Transform;
            root.AddComponent<ActorCullingModule>().alwaysVisible = true;
            var mixer = root.AddComponent<FaceBlendshapesModule>();
            built = new Built(root, references, mixer, set);
            // Comes after the references are filled, so extra can read them, and before the root
            // is switched on, so the modules it adds start together with the rest.
            extra?.Invoke(root, references);
        });
        return built;
    }

    /// <summary>
    /// What makes a character of <see cref="Character"/> speak, added to it in this order: head aim, attention, the
    /// jaw, lip sync on the head's shapes, and its voice, which opens the mouth on A, O, U and EE.
    /// </summary>
    public static ActorMouthAnimator AddVoice(SceneObject root, BodyReferencesModule refs)
    {
        root.AddComponent<HeadIKModule>();
        root.AddComponent<AttentionModule>();
        root.AddComponent<MouthModule>();
        // Needs a head made with onMesh false: one with its shapes on the mesh has no
        // BlendShapeSet, and the next uses of shapes would fail.
        var shapes = refs.HeadRenderer!.SceneObject.GetComponent<BlendShapeSet>()!;
        var sync = refs.HeadRenderer.SceneObject.AddComponent<LipSync>();
        sync.Target = shapes;
        root.AddComponent<LipSyncModule>()._lipSync = sync;
        var voice = root.AddComponent<ActorMouthAnimator>();
        voice._lipSync = sync;
        foreach (var viseme in new[] { "A", "O", "U", "EE" })
        {
            // Looked up by name, because the index depends on the order of the shapes on this
            // head.
            voice.visemsToOpenMouth.Add(shapes.GetBlendShapeIndex(viseme));
        }

        return voice;
    }

    public void Dispose() => _world.Dispose();

    private SceneObject Eye(string name, Transform head, float x)
    {
        var eye = Scene.CreateObject(name, head);
        // Relative to a head at height 1.6, which puts the eyes at (±0.03, 1.65, 0.08) for an
        // unturned character at the origin. The gaze and hit tests reckon with these numbers, so
        // moving an eye changes their results.
        eye.Transform.LocalPosition = new System.Numerics.Vector3(x, 0.05f, 0.08f);
        var renderer = eye.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Sphere);
        renderer.SharedMaterial = SharedEyeMaterial;
        return eye;
    }

    /// <summary>
    /// One static material serves the eyes of all characters made here, across tests. Code that
    /// recolours an eye must work on a copy, or the colour would carry over to other faces and
    /// later tests.
    /// </summary>
    public static readonly Material SharedEyeMaterial = Material.Toon(Color.White, "Eye");

    internal sealed record Built(SceneObject Root, BodyReferencesModule References, FaceBlendshapesModule Mixer, BlendShapeSet Shapes)
    {
        /// <summary>
        /// Goes by the enum member's name, so the shape names on the head must match those of
        /// FaceBlendshapes.
        /// </summary>
        public float Weight(FaceBlendshapes shape) => Shapes.GetBlendShapeWeight(shape.ToString());

        /// <summary>
        /// Looks on the root itself. The ! checks nothing at run time, so a module that was not
        /// added surfaces as a null in the test that uses it.
        /// </summary>
        public T Module<T>() where T : Component => Root.GetComponent<T>()!;
    }
}

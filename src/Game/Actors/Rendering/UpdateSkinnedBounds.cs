using GeneralTools;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

/// <summary>
/// Keeps a character's skinned culling boxes around its body's colliders, so a body flung far from its animated
/// pose is still drawn: every tenth frame the box is measured in the root's space (starting at the root's origin)
/// late in the frame, and applied at the next tenth frame's physics step, so it reaches the renderer up to ten
/// frames after it was measured.
/// </summary>
public class UpdateSkinnedBounds : Component
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _fixedTickCall;
    private Action<float>? _lateTickCall;

    public const int Period = 10;

    private readonly Dictionary<SkinnedMeshRenderer, Bounds> _boundsDict = new();
    private UpdateHandle? _handle;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    [Inject]
    private ActorCullingModule _actorCullingModule = null!;

    [Inject]
    private AnimatorModule? _animatorModule = null;

    // The ragdoll whose colliders the box follows; a character without one uses its body's colliders.
    [Inject]
    private RagdollModule? _ragdollModule = null;

    private readonly List<Collider> _colliders = new();

    public IReadOnlyDictionary<SkinnedMeshRenderer, Bounds> StoredBounds => _boundsDict;

    /// <summary>The box of <paramref name="colliders"/> in <paramref name="root"/>'s space: root origin, then each collider's centre ± half its world size.</summary>
    public static Bounds Measure(Transform root, IReadOnlyList<Collider> colliders)
    {
        var box = new Bounds(System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        var toLocal = root.WorldToLocalMatrix;
        // By index: a foreach over the list's interface would box its enumerator every measure.
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider == null || collider.IsDestroyed)
            {
                continue;
            }

            var world = collider.Bounds;
            var centre = System.Numerics.Vector3.Transform(world.Center, toLocal);
            box.Encapsulate(centre - world.Extents);
            box.Encapsulate(centre + world.Extents);
        }

        return box;
    }

    public void LateTick(float deltaTime)
    {
        if (Time.FrameCount % Period != 0)
        {
            return;
        }

        var root = RootTransform();
        var box = Measure(root, Colliders());
        var renderers = _bodyReferences.SkinRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // The renderer draws its box in its root bone's space: move the box there from the character's root.
            var toRenderer = root.LocalToWorldMatrix * (renderer.RootBone ?? renderer.Transform).WorldToLocalMatrix;
            _boundsDict[renderer] = box.Transformed(toRenderer);
        }
    }

    public void FixedTick(float deltaTime)
    {
        if (Time.FrameCount % Period != 0)
        {
            return;
        }

        foreach (var (renderer, box) in _boundsDict)
        {
            renderer.LocalBounds = box;
        }
    }

    protected override void OnCreate()
    {
        _handle = _persistentUpdateService.CreateUpdateHandle(this);
        _handle.MakeCullable(_actorCullingModule, UpdateCullingMode.Default);
    }

    protected override void OnEnable()
    {
        _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Fixed, _fixedTickCall ??= FixedTick, _handle!, false);
        _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Late, _lateTickCall ??= LateTick, _handle!, false);
    }

    protected override void OnDisable()
    {
        _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Fixed, _handle!);
        _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Late, _handle!);
    }

    // The animated transform of the mixer's first bone, else the animator's object, else the character's own.
    private Transform RootTransform() => _ragdollModule?._plivetMixer is { bones.Count: > 0 } mixer
        ? mixer.bones[0].animTransform
        : _animatorModule?.Root ?? Transform;

    // Each mixer bone's colliders in bone order, or the body's colliders without a ragdoll.
    private IReadOnlyList<Collider> Colliders()
    {
        if (_ragdollModule?._plivetMixer is not { bones.Count: > 0 } mixer)
        {
            return _bodyReferences.Colliders;
        }

        _colliders.Clear();
        foreach (var bone in mixer.bones)
        {
            if (bone.colliders != null)
            {
                _colliders.AddRange(bone.colliders);
            }
        }

        return _colliders;
    }
}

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
    public const int Period = 10;

    private readonly Dictionary<SkinnedMeshRenderer, Bounds> _boundsDict = new();
    private UpdateHandle? _handle;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    [Inject]
    private ActorCullingModule _actorCullingModule = null!;

    [InjectOptional]
    private AnimatorModule? _animatorModule = null;

    public IReadOnlyDictionary<SkinnedMeshRenderer, Bounds> StoredBounds => _boundsDict;

    /// <summary>The box of <paramref name="colliders"/> in <paramref name="root"/>'s space: root origin, then each collider's centre ± half its world size.</summary>
    public static Bounds Measure(Transform root, IReadOnlyList<Collider> colliders)
    {
        var box = new Bounds(System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        var toLocal = root.WorldToLocalMatrix;
        foreach (var collider in colliders)
        {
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
        var box = Measure(root, _bodyReferences.Colliders);
        foreach (var renderer in _bodyReferences.SkinRenderers)
        {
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
        _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Fixed, FixedTick, _handle!, false);
        _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Late, LateTick, _handle!, false);
    }

    protected override void OnDisable()
    {
        _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Fixed, _handle!);
        _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Late, _handle!);
    }

    // The animated skeleton's root (the animator's object), else the character's own transform.
    private Transform RootTransform() => _animatorModule?.Root ?? Transform;
}

/// <summary>
/// Makes a LOD group's lower levels show what the highest level shows: each frame (while the character is seen) a
/// lower level's renderer takes the box of the top renderer at its index and, when it is visible, its blendshapes.
/// </summary>
public class LODBlendshapesShadowing : Component
{
    public LodGroup? _lodGroup;
    private UpdateHandle? _handle;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    [Inject]
    private ActorCullingModule _actorCullingModule = null!;

    public void LateTick(float deltaTime)
    {
        if (_lodGroup == null || _lodGroup.Lods.Count == 0)
        {
            return;
        }

        var lods = _lodGroup.Lods;
        var top = lods[0].Renderers;
        for (var i = 0; i < top.Length; i++)
        {
            if (top[i] is not SkinnedMeshRenderer source)
            {
                continue;
            }

            for (var level = 1; level < lods.Count; level++)
            {
                var renderers = lods[level].Renderers;
                if (i >= renderers.Length || renderers[i] is not SkinnedMeshRenderer lower)
                {
                    continue;
                }

                lower.LocalBounds = source.LocalBounds;
                if (!lower.IsVisible)
                {
                    continue;
                }

                var count = source.SharedMesh?.BlendShapeCount ?? 0;
                for (var s = 0; s < count; s++)
                {
                    lower.SetBlendShapeWeight(s, source.GetBlendShapeWeight(s));
                }
            }
        }
    }

    protected override void OnCreate()
    {
        _lodGroup ??= GetComponent<LodGroup>();
        _handle = _persistentUpdateService.CreateUpdateHandle(this);
        _handle.MakeCullable(_actorCullingModule, UpdateCullingMode.Default);
    }

    protected override void OnEnable() => _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Late, LateTick, _handle!, true);

    protected override void OnDisable() => _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Late, _handle!);
}

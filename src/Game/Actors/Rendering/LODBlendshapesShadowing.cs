using GeneralTools;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

/// <summary>
/// Makes a LOD group's lower levels show what the highest level shows: each frame (while the character is seen) a
/// lower level's renderer takes the box of the top renderer at its index and, when it is visible, its blendshapes.
/// </summary>
public class LODBlendshapesShadowing : Component
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _lateTickCall;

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

    protected override void OnEnable() => _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Late, _lateTickCall ??= LateTick, _handle!, true);

    protected override void OnDisable() => _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Late, _handle!);
}

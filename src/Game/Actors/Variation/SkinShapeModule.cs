using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// A random build per spawn: fat or muscular in <see cref="_shapeSteps"/> steps each way (full muscle never comes
/// up), shown by the skin meshes' build blendshapes, by moved transforms and by bones turned after each animation
/// update. While <see cref="_socket"/> holds an item (a mask) the head's build shapes are flattened.
/// </summary>
public class SkinShapeModule : ActorModule
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _applyBoneOffsetsCall;

    public int _shapeSteps = 3;
    public string _fatBlendshapeName = "Fat";
    public string _muscleBlendshapeName = "Kach";
    public TransformLocalOffset[] _offsets = Array.Empty<TransformLocalOffset>();
    public TransformLocalOffset[] _boneOffsets = Array.Empty<TransformLocalOffset>();
    public SocketBase? _socket;
    public float _randomFat;
    public float _randomMuscle;

    private UpdateHandle? _handle;
    private SocketBase? _subscribed;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    public override void InitializeModule()
    {
    }

    /// <summary>The build of a step draw n in [−steps, steps − 1]: (fat, muscle).</summary>
    public static (float Fat, float Muscle) Build(int n, int steps)
    {
        var a = (float)n / steps;
        return (a <= 0 ? MathF.Min(-a, 1f) : 0f, a >= 0 ? MathF.Min(a, 1f) : 0f);
    }

    public void SetupFat()
    {
        (_randomFat, _randomMuscle) = Build(Random.Range(-_shapeSteps, _shapeSteps), _shapeSteps);
        var renderers = _bodyReferences.SkinRenderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            SetBuild(renderers[r], _randomFat, _randomMuscle);
        }

        foreach (var offset in _offsets)
        {
            if (offset.Transform != null)
            {
                offset.Transform.LocalPosition = offset.DefaultOffset + (offset.FatOffset - offset.DefaultOffset) * _randomFat
                    + (offset.MuscleOffset - offset.DefaultOffset) * _randomMuscle;
            }
        }
    }

    /// <summary>Turns the build bones on top of the pose the animation has just written.</summary>
    public void ApplyBoneOffsets(float deltaTime = 0f)
    {
        foreach (var offset in _boneOffsets)
        {
            if (offset.Transform == null)
            {
                continue;
            }

            var euler = offset.FatOffset * Math.Clamp(_randomFat, 0f, 1f) + offset.MuscleOffset * Math.Clamp(_randomMuscle, 0f, 1f);
            offset.Transform.LocalRotation *= Quat.Euler(euler);
        }
    }

    protected override void OnCreate() => _handle = _persistentUpdateService.CreateUpdateHandle(this);

    protected override void OnEnable()
    {
        if (_boneOffsets.Length > 0)
        {
            _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Late, _applyBoneOffsetsCall ??= ApplyBoneOffsets, _handle!, true);
        }

        _subscribed = _socket;
        if (_subscribed != null)
        {
            _subscribed.Attached += OnAttached;
            _subscribed.Unattached += OnUnattached;
        }
    }

    protected override void OnDisable()
    {
        _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Late, _handle!);
        if (_subscribed != null)
        {
            _subscribed.Attached -= OnAttached;
            _subscribed.Unattached -= OnUnattached;
            _subscribed = null;
        }
    }

    private void OnAttached(Socketable socketable, bool force) => SetBuild(_bodyReferences.HeadRenderer, 0f, 0f);

    private void OnUnattached(Socketable socketable) => SetBuild(_bodyReferences.HeadRenderer, _randomFat, _randomMuscle);

    private void SetBuild(SkinnedMeshRenderer? renderer, float fat, float muscle)
    {
        var mesh = renderer?.SharedMesh;
        if (renderer == null || mesh == null)
        {
            return;
        }

        var fatIndex = mesh.GetBlendShapeIndex(_fatBlendshapeName);
        if (fatIndex >= 0)
        {
            renderer.SetBlendShapeWeight(fatIndex, fat * 100f);
        }

        var muscleIndex = mesh.GetBlendShapeIndex(_muscleBlendshapeName);
        if (muscleIndex >= 0)
        {
            renderer.SetBlendShapeWeight(muscleIndex, muscle * 100f);
        }
    }
}

/*
 * Varies a character's body meshes, build, skin tint, earrings and iris colour at random, and
 * corrects its fingers by fixed offsets. The random parts are separate modules, each with a setup
 * method that draws once and writes the result to renderers, materials or transforms reached
 * through its fields. The build also lives on after its setup: its stored values feed a late
 * update that turns bones and a socket handler that restores the head. That bone pass and the
 * finger offsets add to the current pose, so they depend on the animation writing it afresh before
 * each call.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>Gives each spawn one body mesh set: level i of the body's LOD group takes the meshes of entry 2 × i.</summary>
public class SkinMeshModule : ActorModule
{
    public SkinMeshData[] _skinMeshDatas = Array.Empty<SkinMeshData>();

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    public override void InitializeModule()
    {
    }

    public void SetupSkin()
    {
        var group = _bodyReferences.BodyLODGroup;
        if (_skinMeshDatas.Length == 0 || group == null)
        {
            return;
        }

        var data = _skinMeshDatas[GameRandom.Range(0, _skinMeshDatas.Length)];
        for (var i = 0; i < group.Lods.Count; i++)
        {
            var renderers = group.Lods[i].Renderers;
            // Three LOD levels read entries 0, 2 and 4, so the set then needs at least five; a
            // missing entry is treated like a wrong count.
            var entry = 2 * i < data.Lods.Length ? data.Lods[2 * i] : null;
            // Meshes and renderers are paired by index below, so the counts must be equal before a
            // mesh of this level is assigned.
            if (entry == null || entry.Meshes.Length != renderers.Length)
            {
                Log.Error("Mesh count doesn't match.");
                return;
            }

            for (var j = 0; j < renderers.Length; j++)
            {
                if (renderers[j] is SkinnedMeshRenderer skinned)
                {
                    skinned.SharedMesh = entry.Meshes[j];
                }
            }
        }
    }
}

/// <summary>
/// A random build per spawn: fat or muscular in <see cref="_shapeSteps"/> steps each way (full muscle never comes
/// up), shown by the skin meshes' build blendshapes, by moved transforms and by bones turned after each animation
/// update. While <see cref="_socket"/> holds an item (a mask) the head's build shapes are flattened.
/// </summary>
public class SkinShapeModule : ActorModule
{
    /// <summary>
    /// Divides the build draw, so it must be above zero. With 3, the fat side can reach 1, 2/3 and
    /// 1/3, the muscle side 1/3 and 2/3.
    /// </summary>
    public int _shapeSteps = 3;
    public string _fatBlendshapeName = "Fat";
    public string _muscleBlendshapeName = "Kach";
    public TransformLocalOffset[] _offsets = Array.Empty<TransformLocalOffset>();
    public TransformLocalOffset[] _boneOffsets = Array.Empty<TransformLocalOffset>();
    public SocketBase? _socket;
    /// <summary>
    /// The current build as SetupFat stores it: both values lie between 0 and 1, and at most one is
    /// above 0.
    /// </summary>
    public float _randomFat;
    public float _randomMuscle;

    private UpdateHandle? _handle;
    /// <summary>
    /// The socket the handlers were added to, so that OnDisable removes them from that one even if
    /// _socket has been changed since.
    /// </summary>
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
        // The cast avoids integer division, which would turn -2 / 3 into 0. With 3 steps, n = -2
        // gives about (0.67, 0), n = 0 gives (0, 0) and n = 2 gives about (0, 0.67).
        var a = (float)n / steps;
        return (a <= 0 ? MathF.Min(-a, 1f) : 0f, a >= 0 ? MathF.Min(a, 1f) : 0f);
    }

    /// <summary>
    /// Draws a new build and shows it on skin meshes and moved transforms at once; the bones follow
    /// when ApplyBoneOffsets next reads the stored values.
    /// </summary>
    public void SetupFat()
    {
        (_randomFat, _randomMuscle) = Build(GameRandom.Range(-_shapeSteps, _shapeSteps), _shapeSteps);
        foreach (var renderer in _bodyReferences.SkinRenderers)
        {
            SetBuild(renderer, _randomFat, _randomMuscle);
        }

        foreach (var offset in _offsets)
        {
            if (offset.Transform != null)
            {
                // Sets a position computed from the default instead of adding to the current one,
                // so repeated spawns do not add up. Fat 1/3 puts the transform a third of the way
                // from DefaultOffset to FatOffset.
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

            // For bones the offsets are Euler angles and DefaultOffset is not read: fat 1/3 with 9
            // on one axis of FatOffset gives a turn of 3, and a neutral build gives none.
            var euler = offset.FatOffset * Math.Clamp(_randomFat, 0f, 1f) + offset.MuscleOffset * Math.Clamp(_randomMuscle, 0f, 1f);
            // Multiplies onto the current rotation, so a second call without a fresh pose in
            // between would turn the bone twice.
            offset.Transform.LocalRotation *= Quat.Euler(euler);
        }
    }

    protected override void OnCreate() => _handle = _persistentUpdateService.CreateUpdateHandle(this);

    protected override void OnEnable()
    {
        if (_boneOffsets.Length > 0)
        {
            _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Late, ApplyBoneOffsets, _handle!, true);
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

    /// <summary>
    /// Changes only the head's weights; the stored build stays, which lets OnUnattached bring back
    /// the same shape.
    /// </summary>
    private void OnAttached(Socketable socketable, bool force) => SetBuild(_bodyReferences.HeadRenderer, 0f, 0f);

    private void OnUnattached(Socketable socketable) => SetBuild(_bodyReferences.HeadRenderer, _randomFat, _randomMuscle);

    private void SetBuild(SkinnedMeshRenderer? renderer, float fat, float muscle)
    {
        var mesh = renderer?.SharedMesh;
        if (renderer == null || mesh == null)
        {
            return;
        }

        // A negative index means the mesh has no shape of this name, and that half of the build is
        // skipped for it.
        var fatIndex = mesh.GetBlendShapeIndex(_fatBlendshapeName);
        if (fatIndex >= 0)
        {
            // Scales the 0 to 1 build to a 0 to 100 weight: 2/3 becomes about 66.7.
            renderer.SetBlendShapeWeight(fatIndex, fat * 100f);
        }

        var muscleIndex = mesh.GetBlendShapeIndex(_muscleBlendshapeName);
        if (muscleIndex >= 0)
        {
            renderer.SetBlendShapeWeight(muscleIndex, muscle * 100f);
        }
    }
}

/// <summary>A random skin tint per spawn, written to every material of the skin renderers.</summary>
public class SkinColorModule : ActorModule
{
    public string _colorFieldName = "_BaseColor";
    public SkinColorData? _skinColorData;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    public override void InitializeModule()
    {
    }

    public void SetupColor()
    {
        if (_skinColorData == null || _skinColorData.Colors.Length == 0)
        {
            return;
        }

        // Drawn once before the loops, so that the whole body gets one tint.
        var color = _skinColorData.Colors[GameRandom.Range(0, _skinColorData.Colors.Length)];
        foreach (var renderer in _bodyReferences.SkinRenderers)
        {
            foreach (var material in renderer.SharedMaterials)
            {
                material?.SetColor(_colorFieldName, color);
            }
        }
    }
}

/// <summary>Earrings one spawn in <see cref="_chance"/>: every point shows the same drawn model.</summary>
public class SkinEarringsModule : ActorModule
{
    public int _chance = 1;
    public EarringPoint[] _earringsPoints = Array.Empty<EarringPoint>();
    public EarringModel[] _earrings = Array.Empty<EarringModel>();

    public override void InitializeModule()
    {
    }

    public void SetupEarrings()
    {
        // The upper bound is exclusive: _chance 1 can only draw 0 and always gives earrings, while
        // 4 gives them to one spawn in four.
        var wear = GameRandom.Range(0, _chance) == 0;
        // Also runs when no earrings are worn, to hide those left from an earlier spawn.
        foreach (var point in _earringsPoints)
        {
            if (point.MeshRenderer != null)
            {
                point.MeshRenderer.Enabled = wear;
            }
        }

        if (!wear || _earrings.Length == 0)
        {
            return;
        }

        // Drawn outside the loop, so that the points match.
        var model = _earrings[GameRandom.Range(0, _earrings.Length)];
        foreach (var point in _earringsPoints)
        {
            if (point.MeshFilter != null)
            {
                point.MeshFilter.SharedMesh = model.Mesh;
            }

            if (point.MeshRenderer != null)
            {
                point.MeshRenderer.Mesh = model.Mesh;
                point.MeshRenderer.SharedMaterials = model.Materials.ToArray<Material?>();
            }
        }
    }
}

/// <summary>A random iris colour per spawn, written as "_IrisColor" to every material of both eyes.</summary>
public class EyesColorModule : ActorModule
{
    public static readonly int IrisColorId = Shader.PropertyToID("_IrisColor");

    public EyesColorData? eyesColorData;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    public override void InitializeModule()
    {
    }

    public void SetupEyes()
    {
        // With no colours to choose from, the irises keep their present colour.
        if (eyesColorData != null && eyesColorData.Colors.Length > 0)
        {
            SetIrisColor(eyesColorData.Colors[GameRandom.Range(0, eyesColorData.Colors.Length)]);
        }
    }

    public void SetIrisColor(Color color)
    {
        foreach (var eye in new[] { _bodyReferences.LeftEye, _bodyReferences.RightEye })
        {
            if (eye == null)
            {
                continue;
            }

            foreach (var material in eye.SharedMaterials)
            {
                material?.SetColor(IrisColorId, color);
            }
        }
    }
}

/// <summary>Fixed finger offsets added to the animated pose after every animation update.</summary>
public class SkinFingerOffset : Component
{
    public ActorFingerOffset[] _fingers = Array.Empty<ActorFingerOffset>();

    private UpdateHandle? _handle;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    /// <summary>
    /// deltaTime is not used; the parameter lets the method serve as the update callback.
    /// </summary>
    public void Apply(float deltaTime = 0f)
    {
        foreach (var finger in _fingers)
        {
            if (finger.Transform != null)
            {
                // Adds to the current position, so the offset would pile up if the animation did
                // not rewrite the finger between calls.
                finger.Transform.LocalPosition += finger.Offset;
            }
        }
    }

    /// <summary>
    /// OnEnable and OnDisable pass this same handle to add and remove the call, so it must exist
    /// before either runs.
    /// </summary>
    protected override void OnCreate() => _handle = _persistentUpdateService.CreateUpdateHandle(this);

    protected override void OnEnable() => _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Late, Apply, _handle!, true);

    protected override void OnDisable() => _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Late, _handle!);
}

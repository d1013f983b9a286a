/*
 * Draws an object's highlight from a mesh merged at start, using cached materials for the outline,
 * the tint and their masks. OnCreate fills in default materials and collects renderers; OnStart
 * then calls SetUp, which gathers the meshes, merges them, writes smoothed normals and prepares
 * materials. Activate and Deactivate stamp the switch time and state into _drawParams and register
 * with the host's OutlineRenderingManager, which can keep a renderer listed until its fade ends.
 * Draw passes those stamps on with the mesh. A changed colour or width selects another entry of
 * the host's MaterialsCache instead of editing the current material.
 */
using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.Batcher;
using Veltrane.Lumrik;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Effects;

/// <summary>
/// The highlight of an object: one outline mesh merged from its mesh renderers (smoothed normals in texture
/// channel 0), drawn by the outline pass after the transparent objects as a shell of <see cref="OutlineColor"/>
/// and an optional tint over the object. Driven with <see cref="Activate"/> and <see cref="Deactivate"/>; the
/// shaders fade both effects from the activation values stamped at each switch.
/// </summary>
public class OutlineRenderer : Component, IStaticListElement
{
    public const string LogPrefix = "[OutlineRenderer] ";

    protected static readonly int OutlineColorId = Shader.PropertyToID("_OutlineColor");
    protected static readonly int OutlineWidthId = Shader.PropertyToID("_OutlineWidth");
    protected static readonly int OutlineWidthMaxId = Shader.PropertyToID("_OutlineWidthMax");
    protected static readonly int TintColorId = Shader.PropertyToID("_TintColor");
    protected static readonly int AnimationSpeedId = Shader.PropertyToID("_AnimationSpeed");
    protected static readonly int ActivateTimeId = Shader.PropertyToID("_ActivateTime");
    protected static readonly int ActivateStateId = Shader.PropertyToID("_ActivateState");
    protected static readonly int ZTestId = Shader.PropertyToID("_ZTest");
    protected static readonly int StencilReferenceId = Shader.PropertyToID("_StencilReference");
    protected static readonly int UseDistanceCorrectionId = Shader.PropertyToID("_UseDistanceCorrection");

    public bool autoActivateOnStart;
    public int renderQueue;
    /// <summary>
    /// Serves as sort key in the manager and as stencil reference: the outline and its mask use
    /// this value, the tint and its mask use one more, so the default gives 1 and 2.
    /// </summary>
    public int outlineGroup = 1;
    public bool reuseSourceMesh;
    public List<Renderer> renderersToOutline = new();
    public bool useOutline = true;
    /// <summary>
    /// Assigning this field directly skips the refresh done by the OutlineWidth setter; the new
    /// width then waits for the next PrepareForOutline. The same holds for outlineColor and its
    /// property.
    /// </summary>
    public float outlineWidth = 1f;
    public Color outlineColor = new(1f, 1f, 1f, 1f);
    public bool useOutlineAnimation;
    /// <summary>
    /// Fade rate per second: at 5 a fade lasts 0.2 seconds. The manager multiplies the time since
    /// deactivation by it to decide when the renderer may leave the list.
    /// </summary>
    public float outlineAnimationSpeed = 5f;
    public VisibilityMode outlineVisibilityMode = VisibilityMode.Always;
    public Material? outlineMaterial;
    public bool useWidthDistanceCorrection = true;
    public bool markMeshNonReadableAfterProcessing = true;
    public bool useTint;
    public Color tintColor = new(1f, 1f, 1f, 0.5f);
    public bool useTintAnimation;
    public float tintAnimationSpeed = 5f;
    public VisibilityMode tintVisibilityMode = VisibilityMode.Always;
    public Material? tintMaterial;

    /// <summary>
    /// Runs parallel to _originalTransforms: index i of both describes one source renderer, so
    /// entries have to be added together.
    /// </summary>
    protected readonly List<Mesh> _originalMeshes = new();
    protected readonly List<Matrix4x4> _originalTransforms = new();
    protected Mesh[] _mergedMeshes = [];
    /// <summary>
    /// Stays null until SetUp has a usable mesh; Draw records nothing while it is null.
    /// </summary>
    protected Mesh? _processedMesh;
    protected Material? _outlineMaterial;
    protected Material? _outlineMaskMaterial;
    protected Material? _tintMaskMaterial;
    protected Material? _tintMaterial;
    protected Mesh? _bakedMesh;
    protected string _fillMaterialKey = "";
    protected string _maskMaterialKey = "";
    protected string _tintMaterialKey = "";
    protected InternalDrawParams _drawParams;
    /// <summary>
    /// Kept apart from _processedMesh because OutlineRendererAlternative has no merged mesh and
    /// reports its own result through MarkSetUpFailed.
    /// </summary>
    private bool _setUpFailed;
    private bool _warnedInactive;

    public bool IsActive { get; private set; }

    /// <summary>
    /// Written by the manager when it schedules a delayed removal; the end of the fade is measured
    /// from this game time.
    /// </summary>
    public float DeactivationTime { get; set; }

    public bool AddedToList { get; set; }

    public int ElementIndex { get; set; }

    public event Action? OnActivate;

    public event Action? OnDeactivate;

    public bool IsOutlineUsed => useOutline;

    public bool IsTintUsed => useTint;

    public bool Animated => useOutlineAnimation || useTintAnimation;

    public Mesh? ProcessedMesh => _processedMesh;

    public Material? OutlineMaterial => _outlineMaterial;

    public Material? OutlineMaskMaterial => _outlineMaskMaterial;

    public Material? TintMaskMaterial => _tintMaskMaterial;

    public Material? TintMaterial => _tintMaterial;

    public List<Renderer> RenderersToOutline
    {
        get => renderersToOutline;
        // Null becomes an empty list, so the loops and counts over it need no null check. A list
        // that is already filled when OnCreate runs also keeps RefreshRenderers from replacing it.
        set => renderersToOutline = value ?? new List<Renderer>();
    }

    public int OutlineGroup
    {
        get => outlineGroup;
        set => outlineGroup = value;
    }

    public bool UseOutlineAnimation
    {
        get => useOutlineAnimation;
        set => useOutlineAnimation = value;
    }

    public float OutlineAnimationSpeed
    {
        get => outlineAnimationSpeed;
        set => outlineAnimationSpeed = value;
    }

    public bool UseTintAnimation => useTintAnimation;

    public float TintAnimationSpeed => tintAnimationSpeed;

    public VisibilityMode TintVisibilityMode => tintVisibilityMode;

    public VisibilityMode OutlineVisibilityMode
    {
        get => outlineVisibilityMode;
        set => outlineVisibilityMode = value;
    }

    /// <summary>This renderer's colour; it never changes another renderer's outline.</summary>
    public Color OutlineColor
    {
        get => outlineColor;
        set
        {
            if (outlineColor == value)
            {
                return;
            }

            outlineColor = value;
            // Looks up the material for the new colour's key and switches to it; the previous
            // material keeps its colour for renderers that share it.
            RefreshFillMaterial();
        }
    }

    /// <summary>This renderer's width (1 = three pixels); it never changes another renderer's outline.</summary>
    public virtual float OutlineWidth
    {
        get => outlineWidth;
        set
        {
            if (outlineWidth == value)
            {
                return;
            }

            outlineWidth = value;
            RefreshFillMaterial();
        }
    }

    public Color TintColor
    {
        get => tintColor;
        set
        {
            if (tintColor == value)
            {
                return;
            }

            tintColor = value;
            // PrepareForTint sets useTint to true, so it is called only when a tint material is
            // already in place. Otherwise setting a colour would switch on a tint that is off.
            if (_tintMaterial != null)
            {
                PrepareForTint();
            }
        }
    }

    public int RenderQueue
    {
        get => renderQueue;
        set
        {
            renderQueue = value;
            // A stored value of 5 gives queue 3105. If the materials do not exist yet,
            // PrepareForOutline and PrepareForTint apply the same offset when they create them.
            if (useOutline && _outlineMaterial != null)
            {
                _outlineMaterial.RenderQueue = value + 3100;
            }

            if (useTint && _tintMaterial != null)
            {
                _tintMaterial.RenderQueue = value + 3100;
            }
        }
    }

    /// <summary>The depth-test value of a visibility mode: 8 always, 4 less or equal, 5 greater.</summary>
    public static int ZTestOf(VisibilityMode mode) => mode switch
    {
        VisibilityMode.Default => 4,
        VisibilityMode.BehindObjects => 5,
        _ => 8,
    };

    /// <summary>Adds the outline kind an object needs: the skinned variant when it has a skinned renderer.</summary>
    public static OutlineRenderer AddNecessaryComponent(SceneObject obj) =>
        obj.GetComponentInChildren<SkinnedMeshRenderer>(true) != null ? obj.AddComponent<OutlineRendererAlternative>() : obj.AddComponent<OutlineRenderer>();

    /// <summary>
    /// Does nothing when already active or when set-up failed. Before SetUp has run the failure
    /// flag is still false, so an early call succeeds and Draw stays idle until the mesh exists.
    /// </summary>
    public virtual void Activate()
    {
        if (IsActive)
        {
            return;
        }

        if (_setUpFailed)
        {
            // Limits the warning to one per renderer, however often activation is tried.
            if (!_warnedInactive)
            {
                _warnedInactive = true;
                Zoo.Engine.Log.Warning(LogPrefix + $"{BatcherUtils.GetPath(SceneObject)} has no outline mesh; it stays inactive.");
            }

            return;
        }

        // The state is set and stamped before listing and before the event, so handlers see an
        // active renderer and a nested Activate returns at once.
        IsActive = true;
        UpdateAnimationVars(true);
        OutlineRenderingManager.Of(Host).AddActiveElement(this);
        OnActivate?.Invoke();
    }

    public virtual void Deactivate()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        // State 0 is stamped before removal because an animated renderer stays listed and is still
        // drawn, now fading out from this moment.
        UpdateAnimationVars(false);
        OutlineRenderingManager.Of(Host).RemoveActiveElement(this);
        OnDeactivate?.Invoke();
    }

    /// <summary>The active mesh renderers of the object and its children, in hierarchy order, without text objects.</summary>
    public virtual void RefreshRenderers()
    {
        renderersToOutline.Clear();
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.SceneObject.GetComponent<TextMesh>() == null)
            {
                renderersToOutline.Add(r);
            }
        }
    }

    public InternalDrawParams GetInternalDrawParams(CurrentDrawMode mode)
    {
        // Stores the mode, then returns a copy, since InternalDrawParams is a record struct; a
        // later call for another mode leaves the caller's values untouched.
        _drawParams.drawMode = mode;
        return _drawParams;
    }

    public void PrepareMaterials()
    {
        if (useOutline)
        {
            PrepareForOutline();
        }

        if (useTint)
        {
            PrepareForTint();
        }
    }

    public void DisableOutline()
    {
        // Drops only this renderer's reference; the material stays cached for others. With no
        // material left, RefreshFillMaterial ignores later colour and width changes.
        useOutline = false;
        _outlineMaterial = null;
    }

    public void DisableTint()
    {
        useTint = false;
        _tintMaterial = null;
    }

    public bool CanReuseMesh() => false;

    /// <summary>
    /// An empty list does not qualify: with reuseSourceMesh on, 0 renderers give false here and
    /// true in IsNotPossibleToReuseMesh.
    /// </summary>
    public bool IsPossibleToUseSourceMesh() => reuseSourceMesh && renderersToOutline.Count == 1;

    public bool IsNotPossibleToReuseMesh() => reuseSourceMesh && renderersToOutline.Count != 1;

    /// <summary>Records this renderer's draw of the current step.</summary>
    public virtual void Draw(OutlineDrawContext context, Material material, InternalDrawParams drawParams)
    {
        if (_processedMesh == null)
        {
            return;
        }

        var (time, state) = ActivationOf(drawParams);
        // The final 0 names the texture channel holding the smoothed normals, the one
        // InitializeOutlineMesh writes. The object's current matrix lets the outline follow its
        // movement.
        context.Draw(_processedMesh, Transform.LocalToWorldMatrix, material, drawParams.drawMode, time, state, 0);
    }

    /// <summary>
    /// One direction per vertex: the normalised sum of the normals of every vertex at exactly the same position,
    /// so a shell pushed out along them stays closed at hard edges.
    /// </summary>
    public static Vector3[] CreateOutlineNormals(Mesh mesh)
    {
        var positions = mesh.VertexData;
        var normals = mesh.NormalData;
        var result = new Vector3[positions.Length];
        // Without one normal for each vertex there is nothing to sum, so zero vectors are
        // returned, still one per vertex.
        if (normals.Length != positions.Length)
        {
            return result;
        }

        // Groups vertex indices by exact position. At a cube corner three vertices with normals
        // (1,0,0), (0,1,0) and (0,0,1) sum to (1,1,1), and all three receive about (0.58, 0.58,
        // 0.58).
        var groups = new Dictionary<Vector3, List<int>>(positions.Length);
        var distinct = new List<Vector3>(positions.Length);
        for (var i = 0; i < positions.Length; i++)
        {
            if (!groups.TryGetValue(positions[i], out var list))
            {
                list = new List<int>(4);
                groups[positions[i]] = list;
                distinct.Add(positions[i]);
            }

            list.Add(i);
        }

        var n = normals.ToArray();
        // Needs no lock: the groups are only read here, and each vertex index belongs to exactly
        // one group, so no two iterations write the same result slot. Below 256 distinct positions
        // it runs with a parallelism of 1; -1 sets no limit.
        Parallel.For(0, distinct.Count, new ParallelOptions { MaxDegreeOfParallelism = distinct.Count < 256 ? 1 : -1 }, d =>
        {
            var members = groups[distinct[d]];
            var sum = Vector3.Zero;
            foreach (var i in members)
            {
                sum += n[i];
            }

            var dir = Vec3.SafeNormalize(sum);
            foreach (var i in members)
            {
                result[i] = dir;
            }
        });
        return result;
    }

    /// <summary>
    /// Inside this class the simple name Log means this method, which is why the engine's logger is
    /// written with its full namespace.
    /// </summary>
    public void Log(string message) => Zoo.Engine.Log.Info(LogPrefix + message);

    public void LogError(string message) => Zoo.Engine.Log.Error(LogPrefix + message);

    protected override void OnCreate()
    {
        var resources = OutlineResources.Of(Host);
        // Materials assigned beforehand win over the defaults. This has to precede SetUp, where a
        // missing fill or tint template makes preparation stop with an error.
        tintMaterial ??= resources.Load(OutlineResources.DefaultTint);
        outlineMaterial ??= resources.Load(OutlineResources.DefaultFill);
        _outlineMaskMaterial ??= resources.Load(OutlineResources.OutlineMask);
        _tintMaskMaterial ??= resources.Load(OutlineResources.TintMask);
        if (renderersToOutline.Count == 0)
        {
            RefreshRenderers();
        }
    }

    protected override void OnStart()
    {
        SetUp();
        if (autoActivateOnStart)
        {
            StartRoutine(ActivateNextFrame());
        }
    }

    /// <summary>Builds the outline mesh and prepares the materials.</summary>
    protected virtual void SetUp()
    {
        if (TryToPopulateMeshes())
        {
            if (_bakedMesh != null)
            {
                // A baked mesh skips merging and normal generation, so it must already carry its
                // outline directions in texture channel 0, which Draw asks for.
                _processedMesh = _bakedMesh;
            }
            else
            {
                PrepareOutlineMesh();
                InitializeOutlineMesh();
            }
        }

        // Covers each way of ending without a mesh: no renderers, a failed check or a failed
        // merge. Materials are prepared regardless of the outcome.
        _setUpFailed = _processedMesh == null;
        PrepareMaterials();
    }

    protected void MarkSetUpFailed(bool failed) => _setUpFailed = failed;

    protected IEnumerator ActivateNextFrame()
    {
        yield return null;
        Activate();
    }

    /// <summary>
    /// Removes at once, without a fade. If a delayed removal is still pending,
    /// ProcessAnimatedOutlinesRemove discards it when it finds the renderer destroyed.
    /// </summary>
    protected override void OnDestroy() => OutlineRenderingManager.Of(Host).RemoveActiveElementInternal(this);

    protected (float Time, float State) ActivationOf(InternalDrawParams p) => p.drawMode switch
    {
        CurrentDrawMode.Tint => (p.tintActivationTime, p.tintActivationState),
        CurrentDrawMode.Outline => (p.outlineActivationTime, p.outlineActivationState),
        _ => (0f, 1f),
    };

    protected bool TryToPopulateMeshes()
    {
        _originalMeshes.Clear();
        _originalTransforms.Clear();
        if (renderersToOutline.Count == 0)
        {
            return false;
        }

        foreach (var renderer in renderersToOutline)
        {
            // A missing or destroyed renderer aborts the whole set-up, whereas one of another kind
            // is logged and skipped so the rest can still be merged.
            if (renderer == null || renderer.IsDestroyed)
            {
                LogError("Renderer not found or not supported. Initialization failed.");
                return false;
            }

            if (renderer is not MeshRenderer meshRenderer)
            {
                Zoo.Engine.Log.Error($"[Lumrik] Only mesh renderers can be outlined at this time; {renderer} is skipped.");
                continue;
            }

            var mesh = meshRenderer.DrawnMesh;
            if (meshRenderer.Mesh == null && meshRenderer.GetComponent<MeshFilter>() == null)
            {
                LogError($"{renderer} has no mesh filter. Initialization failed.");
                return false;
            }

            if (mesh == null)
            {
                continue;
            }

            _originalMeshes.Add(mesh);
            // Poses are captured here, at set-up; a child that later moves relative to this object
            // does not change the merged mesh.
            _originalTransforms.Add(meshRenderer.Transform.LocalToWorldMatrix);
        }

        // True can still mean no meshes, if all renderers were skipped; PrepareOutlineMesh checks
        // for that.
        return true;
    }

    protected void PrepareOutlineMesh()
    {
        if (_originalMeshes.Count == 0)
        {
            LogError("Meshes not found. Initialization failed.");
            return;
        }

        _mergedMeshes = _originalMeshes.Select(MergeSubMeshes).ToArray();
        var withTangents = _mergedMeshes.Count(m => m.HasTangents);
        // The batch takes a single tangent flag, so tangents must be present on all meshes or
        // none: 2 of 3 stops here, 0 or 3 of 3 goes on.
        if (withTangents != 0 && withTangents != _mergedMeshes.Length)
        {
            LogError("Some meshes have tangents and some don't. This is not supported. Initialization failed.");
            return;
        }

        var result = new Mesh(SceneObject.Name + " - Outline");
        try
        {
            VTBatcher.Of(Host).CreateSingleMeshBatch(_mergedMeshes, _originalTransforms.ToArray(), Transform, result, withTangents > 0, true);
            // Assigned only after the batch succeeds, so an ArgumentException leaves the field
            // null and SetUp records a failure.
            _processedMesh = result;
        }
        catch (ArgumentException e)
        {
            LogError($"The outline mesh of {BatcherUtils.GetPath(SceneObject)} could not be merged: {e.Message}");
        }
    }

    protected void InitializeOutlineMesh()
    {
        if (_processedMesh == null)
        {
            return;
        }

        // The normals are computed from the merged mesh, so vertices of different source meshes
        // that meet at one position share a direction. Upload comes last because it may make the
        // mesh non-readable.
        _processedMesh.SetUVs(0, CreateOutlineNormals(_processedMesh));
        _processedMesh.UploadMeshData(markMeshNonReadableAfterProcessing);
    }

    protected static Mesh MergeSubMeshes(Mesh mesh)
    {
        if (mesh.SubMeshCount <= 1)
        {
            // Returns the source mesh itself, not a copy, so callers must not modify the result.
            // Several submeshes are joined in a clone: index lists of 12 and 6 become one of 18.
            return mesh;
        }

        var copy = mesh.Clone(mesh.Name + " (Merged)");
        var all = new List<int>();
        for (var i = 0; i < mesh.SubMeshCount; i++)
        {
            all.AddRange(mesh.GetTriangles(i));
        }

        copy.Triangles = all.ToArray();
        return copy;
    }

    /// <summary>Text appended to the fill key, so variants that draw differently never share a fill material.</summary>
    protected virtual string FillKeySuffix => "";

    protected virtual void PrepareForOutline()
    {
        if (outlineMaterial == null)
        {
            LogError("No fill material; the outline is not drawn.");
            return;
        }

        useOutline = true;
        _fillMaterialKey = $"{outlineGroup}{outlineWidth}{outlineColor}{outlineVisibilityMode}{useOutlineAnimation}{useWidthDistanceCorrection}{FillKeySuffix}";
        // Holds just the two settings written to the mask, stencil reference and depth test, so
        // outlines differing only in colour or width share one mask.
        _maskMaterialKey = $"{outlineGroup}{outlineVisibilityMode}";
        var cache = MaterialsCache.Of(Host);
        if (!cache.TryGetMaterial(_fillMaterialKey, out var fill))
        {
            fill = new Material(outlineMaterial) { Name = outlineMaterial.Name + " " + _fillMaterialKey };
            fill.SetFloat(OutlineWidthId, outlineWidth);
            fill.SetColor(OutlineColorId, outlineColor);
            // OutlineDrawContext reads this speed back for its fade. Without animation, 1000
            // completes the fade after a millisecond, so the switch looks immediate.
            fill.SetFloat(AnimationSpeedId, useOutlineAnimation ? outlineAnimationSpeed : 1000f);
            fill.SetFloat(ZTestId, ZTestOf(outlineVisibilityMode));
            fill.SetFloat(StencilReferenceId, outlineGroup);
            fill.RenderQueue = renderQueue + 3100;
            if (useWidthDistanceCorrection)
            {
                fill.EnableKeyword("USE_DISTANCE_CORRECTION");
            }
            else
            {
                fill.DisableKeyword("USE_DISTANCE_CORRECTION");
            }

            fill.SetFloat(UseDistanceCorrectionId, useWidthDistanceCorrection ? 1 : 0);
            // Runs only for a newly created fill, before it is cached; a fill found in the cache
            // already has the variant's values.
            ConfigureFill(fill);
            cache.AddMaterialToCache(_fillMaterialKey, fill);
        }

        _outlineMaterial = fill;
        if (!cache.TryGetMaterial(_maskMaterialKey, out var mask))
        {
            var template = OutlineResources.Of(Host).Load(OutlineResources.OutlineMask);
            if (template != null)
            {
                mask = new Material(template);
                mask.SetFloat(StencilReferenceId, outlineGroup);
                mask.SetFloat(ZTestId, ZTestOf(outlineVisibilityMode));
                cache.AddMaterialToCache(_maskMaterialKey, mask);
            }
        }

        // Null when the cache has no mask and the template could not be loaded.
        _outlineMaskMaterial = mask;
    }

    /// <summary>Extra values a variant writes on a fill material it creates.</summary>
    protected virtual void ConfigureFill(Material fill)
    {
    }

    protected void PrepareForTint()
    {
        if (tintMaterial == null)
        {
            LogError("No tint material; the tint is not drawn.");
            return;
        }

        _tintMaterialKey = $"{outlineGroup + 1}{tintColor}{tintVisibilityMode}{useTintAnimation}";
        var cache = MaterialsCache.Of(Host);
        useTint = true;
        if (!cache.TryGetMaterial(_tintMaterialKey, out var tint))
        {
            tint = new Material(tintMaterial) { Name = tintMaterial.Name + " " + _tintMaterialKey };
            tint.SetColor(TintColorId, tintColor);
            tint.SetFloat(AnimationSpeedId, useTintAnimation ? tintAnimationSpeed : 1000f);
            tint.SetFloat(ZTestId, ZTestOf(tintVisibilityMode));
            tint.SetFloat(StencilReferenceId, outlineGroup + 1);
            tint.RenderQueue = renderQueue + 3100;
            cache.AddMaterialToCache(_tintMaterialKey, tint);
        }

        _tintMaterial = tint;
        // The group is enough as key, because the depth test written below is the same for each
        // tint mask, whatever the tint's visibility mode.
        var maskKey = $"TintMask{outlineGroup + 1}";
        if (!cache.TryGetMaterial(maskKey, out var tintMask))
        {
            var template = OutlineResources.Of(Host).Load(OutlineResources.TintMask);
            if (template != null)
            {
                tintMask = new Material(template);
                tintMask.SetFloat(StencilReferenceId, outlineGroup + 1);
                tintMask.SetFloat(ZTestId, 4);
                cache.AddMaterialToCache(maskKey, tintMask);
            }
        }

        _tintMaskMaterial = tintMask;
    }

    private void RefreshFillMaterial()
    {
        // Before set-up or after DisableOutline there is no material to replace; the changed field
        // is then simply kept for the next preparation.
        if (_outlineMaterial != null && useOutline)
        {
            PrepareForOutline();
        }
    }

    private void UpdateAnimationVars(bool isActive)
    {
        // One time serves both effects so they fade from the same moment. With speed 5, 0.1
        // seconds after the stamp either direction is half done; an effect not in use keeps its
        // old stamp.
        var now = Time.Time;
        if (useOutline)
        {
            _drawParams.outlineActivationTime = now;
            _drawParams.outlineActivationState = isActive ? 1 : 0;
        }

        if (useTint)
        {
            _drawParams.tintActivationTime = now;
            _drawParams.tintActivationState = isActive ? 1 : 0;
        }
    }
}

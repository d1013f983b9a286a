/*
 * Prepares an item's glint once, then replays it by stamping start times into its materials.
 * OnCreate looks for a skin and spawns the dust; SetUp reads those results, makes private material
 * copies and derives the quad's size, speed and offset from the item's bounds and the ranges in
 * ShineManager. ShineManager.UpdateShineSpawn drives a glint: Activate, SpawnShine, then
 * SpawnSpark and Deactivate after delays. Draw turns the time since the last SpawnShine into the
 * position of the sweep.
 */
using System.Numerics;
using VLQ;
using Veltrane.Lumrik;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Effects;

/// <summary>
/// An outline that makes a carried item glint: while active, its surface is redrawn with a pulsing outline, a
/// camera-facing quad with a sweeping band is drawn at its centre over its silhouette (<see cref="SpawnShine"/>
/// starts a sweep) and dust sparkles off its triangles (<see cref="SpawnSpark"/>).
/// </summary>
public class ShineOutlineRenderer : OutlineRenderer
{
    private static readonly int ShineTimeId = Shader.PropertyToID("_ShineTime");
    private static readonly int StartTimeId = Shader.PropertyToID("_StartTime");
    private static readonly int ShineSpeedId = Shader.PropertyToID("_ShineSpeed");

    public Mesh? quad;
    /// <summary>
    /// SetUp replaces this with a private copy, so later changes to the assigned material do not
    /// reach the item.
    /// </summary>
    public Material? shineMaterial;
    public Template? dust;
    public float additionalPulseWidth = 1f;
    public float pulseSpeed = 5f;
    public float uvScale = 1f;
    public float shineAngle = 130f;

    [Inject]
    public ShineManager _shineManager = null!;

    private ParticleSystem? _dust;
    /// <summary>
    /// From the object's position to the centre of its bounds, measured in world axes during SetUp
    /// and added unrotated in Draw.
    /// </summary>
    private Vector3 _worldOffset;
    private float _timeOffset;
    private bool _isSkinned;
    private SkinnedMeshRenderer? _skinned;
    /// <summary>
    /// Longest side of the item's bounds, clamped to the manager's height range; it sets the quad's
    /// size and picks the sweep speed.
    /// </summary>
    private float _height;
    private float _shineSpeed = 1f;

    public bool AddedToShines { get; set; }

    public float Height => _height;

    public float ShineSpeed => _shineSpeed;

    public ParticleSystem? Dust => _dust;

    public override float OutlineWidth
    {
        get => base.OutlineWidth;
        set
        {
            base.OutlineWidth = value;
            // The pulse's upper width follows the base width, so it is rewritten after the base
            // setter has run. Before the material exists this does nothing, and SetUp writes the
            // same sum.
            _outlineMaterial?.SetFloat(OutlineWidthMaxId, additionalPulseWidth + outlineWidth);
        }
    }

    /// <summary>
    /// A billboard at <paramref name="position"/> whose local +Z faces the camera, rolled by <paramref name="rollDegrees"/>;
    /// a camera at the position gives a zero rotation.
    /// </summary>
    public static Matrix4x4 CalculateLocalToWorldMatrix(Vector3 position, Vector3 scale, Vector3 cameraPosition, Vector3 cameraUp, float rollDegrees, bool useCameraUp)
    {
        var up = useCameraUp ? cameraUp : Vector3.UnitY;
        var toCamera = cameraPosition - position;
        // Normalizing a near-zero vector would give NaN or an unstable direction; a zero vector
        // collapses the quad to a point instead.
        var forward = toCamera.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(toCamera);
        var cross = Vector3.Cross(up, forward);
        // When the view direction is parallel to up, as with a camera straight overhead and world
        // up, there is no sideways axis. Right and up2 become zero and the quad has no area.
        var right = cross.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(cross);
        var up2 = Vector3.Cross(forward, right);
        // The roll turns about the view direction, so it needs a non-zero axis and leaves the quad
        // facing the camera.
        if (MathF.Abs(rollDegrees) > float.Epsilon && forward != Vector3.Zero)
        {
            var roll = Quaternion.CreateFromAxisAngle(forward, rollDegrees * MathF.PI / 180f);
            right = Vector3.Transform(right, roll);
            up2 = Vector3.Transform(up2, roll);
        }

        // The axes are rows because System.Numerics multiplies row vectors: scale applies first,
        // then rotation, then translation. With up +Y and the camera along +Z, the rows are X, Y
        // and Z, an identity rotation.
        var rotation = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up2.X, up2.Y, up2.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Matrix4x4.CreateScale(scale) * rotation * Matrix4x4.CreateTranslation(position);
    }

    public static Matrix4x4 CalculateLocalToWorldMatrix(Vector3 position, float scale, Vector3 cameraPosition, Vector3 cameraUp, float rollDegrees, bool useCameraUp) =>
        CalculateLocalToWorldMatrix(position, new Vector3(scale), cameraPosition, cameraUp, rollDegrees, useCameraUp);

    public override void Activate()
    {
        // Repeated calls while active are ignored, so a new glint on an item still shining does
        // not run the base activation again.
        if (!IsActive)
        {
            base.Activate();
        }
    }

    public override void Deactivate()
    {
        if (IsActive)
        {
            base.Deactivate();
            _dust?.Stop();
        }
    }

    /// <summary>Starts a sweep of the shine band and a pulse of the outline.</summary>
    public void SpawnShine()
    {
        // Draw measures the sweep from this stamp, so writing it again restarts the band. The
        // outline's start time is set 0.1 seconds later.
        shineMaterial?.SetFloat(ShineTimeId, Time.Time);
        _outlineMaterial?.SetFloat(StartTimeId, Time.Time + 0.1f);
    }

    public void SpawnSpark() => _dust?.Play();

    public override void Draw(OutlineDrawContext context, Material material, InternalDrawParams drawParams)
    {
        if (drawParams.drawMode == CurrentDrawMode.Tint)
        {
            return;
        }

        var (time, state) = ActivationOf(drawParams);
        if (_isSkinned && _skinned != null)
        {
            // The skin in its current pose, posed on the GPU with its renderer's palette.
            if (!_skinned.IsDestroyed && _skinned.TryGetSkinnedDraw(out var skin, out var palette, out var shapes))
            {
                context.Draw(skin, Matrix4x4.Identity, material, drawParams.drawMode, time, state, -1, palette, shapes);
            }
            else if (!_skinned.IsDestroyed && _skinned.BlendedMesh is { } rest)
            {
                // Not drawn skinned: the mesh (its shapes applied) stands at its root bone, as the renderer draws it.
                context.Draw(rest, (_skinned.RootBone ?? _skinned.Transform).LocalToWorldMatrix, material, drawParams.drawMode, time, state, -1);
            }
        }
        else if (_processedMesh != null)
        {
            context.Draw(_processedMesh, Transform.LocalToWorldMatrix, material, drawParams.drawMode, time, state, 0);
        }

        // The quad belongs to the outline pass alone and needs a camera to face.
        if (drawParams.drawMode == CurrentDrawMode.Outline && quad != null && shineMaterial != null && context.Camera is { } camera)
        {
            // Elapsed time times speed: 2 seconds after SpawnShine at speed 1.5 the sweep is 3.
            var sweep = (context.Now - shineMaterial.GetFloat(ShineTimeId)) * _shineSpeed;
            // With unit scales, a height of 0.5 gives a quad scale of 0.8.
            var matrix = CalculateLocalToWorldMatrix(Transform.Position + _worldOffset, Transform.LocalScale * uvScale * _height * 1.6f,
                camera.Transform.Position, camera.Transform.Up, shineAngle, false);
            context.DrawShine(quad, matrix, shineMaterial, sweep);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // A skin is looked for only when the base class has left no baked mesh; otherwise the item
        // is drawn from _processedMesh.
        if (_bakedMesh == null)
        {
            _skinned = SceneObject.GetComponentInChildren<SkinnedMeshRenderer>();
            _isSkinned = _skinned != null;
        }

        if (dust != null)
        {
            var obj = dust.Instantiate(SceneObject.Scene, Transform);
            // Clearing the local pose makes the dust share this object's space, whatever pose the
            // template had.
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalRotation = Quaternion.Identity;
            obj.Transform.LocalScale = Vector3.One;
            _dust = obj.GetComponentInChildren<ParticleSystem>();
        }
    }

    protected override void SetUp()
    {
        if (_isSkinned)
        {
            // A skin is drawn as it stands, with its renderer's palette: there is no outline mesh to build.
            MarkSetUpFailed(false);
            // The base SetUp is skipped for a skin, so its materials have to be prepared here,
            // before the private copy below is made.
            PrepareMaterials();
        }
        else
        {
            base.SetUp();
        }

        if (_outlineMaterial != null && useOutline)
        {
            // A private fill, so the pulse never reaches the renderers sharing the cached one.
            _outlineMaterial = new Material(_outlineMaterial) { Name = _outlineMaterial.Name + " (Shine)" };
            _outlineMaterial.SetFloat(OutlineWidthId, outlineWidth);
            _outlineMaterial.SetFloat(OutlineWidthMaxId, additionalPulseWidth + outlineWidth);
        }

        if (shineMaterial != null)
        {
            // The copy holds this item's own start time, speed and stencil group; sharing it would
            // make one item's sweep restart the others'.
            shineMaterial = new Material(shineMaterial) { Name = shineMaterial.Name + " (Shine)" };
            shineMaterial.SetFloat("_StencilRef", outlineGroup);
            shineMaterial.SetFloat(StencilReferenceId, outlineGroup);
            // A start far in the past keeps a sweep from appearing to begin at set-up, before the
            // first SpawnShine.
            shineMaterial.SetFloat(ShineTimeId, -1000f);
        }

        // Without a skin the box starts as a point at the object's position, so that point stays
        // part of the measured bounds.
        var box = _isSkinned ? _skinned!.Bounds : new Bounds(Transform.Position, Vector3.Zero);
        foreach (var r in renderersToOutline)
        {
            if (r == null || r.IsDestroyed)
            {
                continue;
            }

            // A skinned renderer counts with its mesh's own size, centred on its transform,
            // instead of its renderer bounds.
            box.Encapsulate(r is SkinnedMeshRenderer s && s.SharedMesh != null ? new Bounds(s.Transform.Position, s.SharedMesh.Bounds.Size) : r.Bounds);
        }

        var range = _shineManager.ShineHeightRemapDiapason;
        var side = MathF.Max(box.Size.X, MathF.Max(box.Size.Y, box.Size.Z));
        // Math.Clamp throws if the range's X exceeds its Y, so the manager's range must be
        // ordered. With the default 0.1 to 0.9, an item 2 units long gets 0.9.
        _height = Math.Clamp(side, range.X, range.Y);
        var speeds = _shineManager.ShineSpeedDiapason;
        var offsets = _shineManager.ShineTextureRemapDiapason;
        _shineSpeed = Utilities.Remap(_height, range.X, range.Y, speeds.X, speeds.Y);
        var textureOffset = Utilities.Remap(_height, range.X, range.Y, offsets.X, offsets.Y);
        _worldOffset = box.Center - Transform.Position;
        // A random offset gives each item its own pulse phase.
        _timeOffset = Random.Range(0f, 360f);
        shineMaterial?.SetFloat(ShineSpeedId, _shineSpeed);
        shineMaterial?.SetVector("_ShineDiapasonOffset", new Vector4(textureOffset, -16, 0, 0));
        if (_dust != null)
        {
            _dust.Shape = ParticleShape.Mesh;
            // The dust takes its shape from the skin's shared mesh, or from the baked mesh,
            // falling back to the processed one.
            _dust.ShapeMesh = _isSkinned ? _skinned!.SharedMesh : _bakedMesh ?? _processedMesh;
        }

        _outlineMaterial?.SetFloat("OutlineWidthPulseSpeed", pulseSpeed);
        _outlineMaterial?.SetFloat("OutlineWidthPulseOffset", _timeOffset);
    }
}

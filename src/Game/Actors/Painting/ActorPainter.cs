/*
 * Turns a moving contact point into brush strokes on a character's layers. Draw changes no texel
 * itself: it begins the matching layers with _baseMaterial and writes each dab's values into that
 * material, which ActorBrush reads back when a layer is drawn. The layer list, the last position
 * and the drawing flag carry a stroke from one call to the next. Every Draw restarts a short
 * countdown, and when it runs out, or the component is disabled, EndDraw closes the layers.
 * OnCreate must have run before Draw, since it makes the material and the squared length limit.
 */
using System.Collections;
using System.Numerics;
using Veltrane.TexturePainter;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// A brush that paints into every layer of one category of a character. A stroke lasts while <see cref="Draw"/> is
/// called again within two frames; dabs farther apart than <see cref="brushSegmentLengthLimit"/> start a new stroke
/// with a dot; a dab on another character ends the first one's layers before the new ones begin.
/// </summary>
public class ActorPainter : Painter
{
    private static readonly int BrushColorId = Shader.PropertyToID("_BrushColor");
    private static readonly int BrushSizeId = Shader.PropertyToID("_BrushSize");
    private static readonly int BrushHardnessId = Shader.PropertyToID("_BrushHardness");
    private static readonly int BrushSegmentsId = Shader.PropertyToID("_BrushSegments");
    private static readonly int BrushOpacityId = Shader.PropertyToID("_BrushOpacity");
    private static readonly int BrushWorldPosId = Shader.PropertyToID("_BrushWorldPos");
    private static readonly int BrushWorldPosPrevId = Shader.PropertyToID("_BrushWorldPosPrev");
    private static readonly int GreaterThanId = Shader.PropertyToID("_GreaterThan");
    private static readonly int LessThanId = Shader.PropertyToID("_LessThan");

    public Material? paintMaterial;
    public Color color = Color.White;
    public float brushHardness = 0.5f;
    /// <summary>
    /// Number of fade steps: with 4, a cover of 0.3 is rounded up to 2/4 = 0.5. Zero gives a smooth
    /// fade.
    /// </summary>
    public int brushSegments = 4;
    public float brushSize = 0.05f;
    public float brushSegmentLengthLimit = 0.1f;
    public float _paintAtGreaterThan;
    /// <summary>
    /// Both limits are inclusive and compared with alpha from 0 to 1, so the defaults 0 and 1 let
    /// every texel through.
    /// </summary>
    public float _paintAtLessThan = 1f;
    public ActorPaintableCategory _category = ActorPaintableCategory.Default;

    private List<ActorPaintable>? _currentPaintables;
    private bool _isDrawing;
    private Vector3 _lastWorldPos;
    private Material _baseMaterial = null!;
    private float _brushSegmentLengthLimitSqr;
    private RoutineHandle? _endRoutine;

    public Color Color { get => color; set => color = value; }

    public float PaintAtGreaterThan { get => _paintAtGreaterThan; set => _paintAtGreaterThan = value; }

    public ActorPaintableCategory Category { get => _category; set => _category = value; }

    /// <summary>The painter's own copy of its paint material, holding the last dab's values.</summary>
    public Material BaseMaterial => _baseMaterial;

    public bool IsDrawing => _isDrawing;

    public List<ActorPaintable>? CurrentPaintables => _currentPaintables;

    public void Draw(IActorPaintableContainer? container, Vector3 position, float dynamicBrushSize)
    {
        var paintables = container?.Paintables;
        if (paintables == null)
        {
            return;
        }

        // The list is compared by reference, so a layer added to the same list during a stroke is
        // not begun until a later stroke.
        if (!ReferenceEquals(_currentPaintables, paintables))
        {
            if (_currentPaintables != null)
            {
                EndLayers(_currentPaintables);
            }

            _currentPaintables = paintables;
            foreach (var paintable in paintables)
            {
                if (paintable != null && !paintable.IsDestroyed && paintable.Category == _category && !IsPainting(this, paintable))
                {
                    BeginPainting(paintable, _baseMaterial);
                }
            }
        }

        _baseMaterial.SetFloat(BrushHardnessId, brushHardness);
        _baseMaterial.SetFloat(BrushSegmentsId, brushSegments);
        _baseMaterial.SetFloat(GreaterThanId, _paintAtGreaterThan);
        _baseMaterial.SetFloat(LessThanId, _paintAtLessThan);
        // Opacity stays at full, so the strength of a dab comes from the alpha of the colour.
        _baseMaterial.SetFloat(BrushOpacityId, 1f);
        _baseMaterial.SetColor(BrushColorId, color);
        // A negative size selects brushSize; zero is kept and paints nothing, because
        // ActorBrush.Read rejects it.
        _baseMaterial.SetFloat(BrushSizeId, dynamicBrushSize >= 0 ? dynamicBrushSize : brushSize);

        // With a limit of 0.1 the square is 0.01: a move of 0.08 (0.0064) joins the last dab, a
        // move of 0.2 (0.04) does not. The layers stay begun either way.
        if (Vector3.DistanceSquared(_lastWorldPos, position) > _brushSegmentLengthLimitSqr)
        {
            _isDrawing = false;
        }

        _baseMaterial.SetVector(BrushWorldPosId, new Vector4(position, 0f));
        // Equal end points shrink the capsule to a sphere, which gives the dot; otherwise it spans
        // the gap from the last dab.
        _baseMaterial.SetVector(BrushWorldPosPrevId, new Vector4(_isDrawing ? _lastWorldPos : position, 0f));
        _lastWorldPos = position;
        _isDrawing = true;

        // Without this stop, an earlier dab's countdown would end the stroke while it is still
        // going on.
        _endRoutine?.Stop();
        _endRoutine = StartRoutine(EndAfterTwoFrames());
    }

    /// <summary>The same, with the container found on the object or its parents.</summary>
    public void Draw(SceneObject? gameObject, Vector3 position, float dynamicBrushSize) =>
        Draw(gameObject?.GetComponentInParent<ActorPaintableContainerModule>(), position, dynamicBrushSize);

    public void EndDraw()
    {
        if (_currentPaintables == null)
        {
            return;
        }

        EndLayers(_currentPaintables);
        _currentPaintables = null;
        _isDrawing = false;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // ActorPaintable.Draw looks the program up by the material's shader name, so it has to be
        // registered under that name.
        PaintPrograms.Of(Host).Register(ActorBrush.ShaderName, new ActorBrush());
        // A copy keeps this painter's dab values out of the shared paintMaterial.
        _baseMaterial = paintMaterial != null ? new Material(paintMaterial) : new Material(Shader.Find(ActorBrush.ShaderName), "Actor Paint");
        // Squared once here to match DistanceSquared; later changes to brushSegmentLengthLimit
        // have no effect.
        _brushSegmentLengthLimitSqr = brushSegmentLengthLimit * brushSegmentLengthLimit;
    }

    protected override void OnDisable() => EndDraw();

    private void EndLayers(List<ActorPaintable> paintables)
    {
        foreach (var paintable in paintables)
        {
            if (paintable != null && paintable.Category == _category && IsPainting(this, paintable))
            {
                EndCurrentPainting(paintable);
            }
        }
    }

    private IEnumerator EndAfterTwoFrames()
    {
        yield return null;
        yield return null;
        // Cleared first, so the next Draw does not stop a routine that has already run out.
        _endRoutine = null;
        EndDraw();
    }
}

/*
 * Turns a ray cast per physics step into brush values on a material that the painting pass reads
 * later. Step finds the paintable and its UV, begins a painting when the paintable changes, then
 * writes the current and previous hit into the material. BeginPainting hands over that same
 * material object, so each later write reaches the running painting without registering it again.
 * Any miss goes through Stop, which ends the painting.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.TexturePainter.Example;

/// <summary>
/// A brush that paints where its forward ray meets a paintable: each physics step it casts against
/// <see cref="targetLayers"/>, finds the hit's texture coordinate on the paintable's mesh, and strokes from the
/// last hit to this one (a jump longer than <see cref="brushSegmentLengthLimit"/> starts a new stroke).
/// </summary>
public class TestBrush : Painter
{
    public Material? paintMaterial;
    public int targetLayers = PhysicsWorld.AllLayers;
    public float drawDistance = 10f;
    public Color color = Color.White;
    public float brushSize = 0.003f;
    public float brushHardness = 0.5f;
    public int brushSegments = 4;
    public float brushSegmentLengthLimit = 0.01f;

    private Material? _baseMaterial;
    private Material? _material;
    private BasePaintable? _current;
    private bool _stroke;
    private Vector2 _lastUv;
    private Vector3 _lastPoint;

    public BasePaintable? CurrentPaintable => _current;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (paintMaterial != null)
        {
            // A private copy taken at creation; without a paintMaterial at that moment, Step does
            // nothing.
            _baseMaterial = new Material(paintMaterial);
        }
    }

    protected override void OnFixedUpdate() => Step();

    /// <summary>One cast and stroke (the physics step's work).</summary>
    public void Step()
    {
        if (_baseMaterial == null)
        {
            return;
        }

        var world = PhysicsWorld.Of(Host);
        var ray = new Ray(Transform.Position, Transform.Forward);
        // The collider may sit on a child of the paintable, but the UV comes from a second cast
        // against the paintable's own drawn mesh. Failing either one ends the painting.
        if (!world.Raycast(ray, out var hit, drawDistance, targetLayers) || hit.Collider.GetComponentInParent<BasePaintable>() is not { } paintable
            || !TryUv(paintable, ray, out var uv, out var local))
        {
            Stop();
            return;
        }

        if (_current == null || _current.Id != paintable.Id)
        {
            if (_current != null)
            {
                EndCurrentPainting(_current);
            }

            // Each painting gets its own material, and size, colour, hardness and segments are set
            // only here. Changing those fields takes effect at the next painting, not during this
            // one.
            _material = new Material(_baseMaterial);
            _material.SetColor("_BrushColor", color);
            _material.SetFloat("_BrushSize", brushSize);
            _material.SetFloat("_BrushHardness", brushHardness);
            _material.SetFloat("_BrushSegments", brushSegments);
            _current = paintable;
            // The last hit belongs to another surface or an ended stroke, so it must not be joined
            // to this one.
            _stroke = false;
            BeginPainting(paintable, _material);
        }

        // Measured in UV units: with the default limit 0.01, a move from U 0.30 to 0.32 breaks the
        // stroke, while one to 0.305 continues it. A jump across a UV seam breaks it too.
        if (_stroke && Vector2.Distance(uv, _lastUv) > brushSegmentLengthLimit)
        {
            _stroke = false;
        }

        var m = _material!;
        m.SetFloat("_BrushOpacity", 1);
        if (_stroke)
        {
            // Current UV in XY, previous in ZW. The world positions are in the paintable's local
            // space, as its triangles are.
            m.SetVector("_BrushUVPos", new Vector4(uv, _lastUv.X, _lastUv.Y));
            m.SetVector("_BrushWorldPos", new Vector4(local, 0));
            m.SetVector("_BrushWorldPosPrev", new Vector4(_lastPoint, 0));
        }
        else
        {
            // A new stroke has no previous point, so both ends are the current hit.
            m.SetVector("_BrushUVPos", new Vector4(uv, uv.X, uv.Y));
            m.SetVector("_BrushWorldPos", new Vector4(local, 0));
            m.SetVector("_BrushWorldPosPrev", new Vector4(local, 0));
        }

        _lastUv = uv;
        _lastPoint = local;
        _stroke = true;
    }

    /// <summary>
    /// Runs on every missed step, so it must tolerate having nothing to stop. The painting is ended
    /// before the material it was given is destroyed.
    /// </summary>
    private void Stop()
    {
        if (_current != null)
        {
            EndCurrentPainting(_current);
        }

        _material?.Destroy();
        _material = null;
        _current = null;
        _stroke = false;
    }

    // The texture coordinate and paint-space point where the ray meets the paintable's own mesh.
    private bool TryUv(BasePaintable paintable, Ray ray, out Vector2 uv, out Vector3 local)
    {
        uv = default;
        local = default;
        // Reaches one unit beyond the physics cast, so a mesh surface lying a little behind its
        // collider is still found.
        if (paintable.GetComponent<MeshRenderer>()?.DrawnMesh is not { } mesh
            || !MeshRaycast.Raycast(mesh, paintable.Transform.LocalToWorldMatrix, ray, drawDistance + 1f, out var hit))
        {
            return false;
        }

        uv = hit.TextureCoord;
        local = hit.LocalPoint;
        return true;
    }
}

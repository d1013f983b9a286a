using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.TexturePainter.Example;

/// <summary>A paintable of one mesh: a 1024 × 1024 RGBA canvas, cleared to white with zero alpha, shown as its own material's "_BaseMap".</summary>
public class TestSurface : BaseMeshPaintable
{
    public const int Size = 1024;

    private Mesh? _mesh;

    public override IReadOnlyList<Mesh> GetPaintableMeshes() => _mesh == null ? [] : [_mesh];

    public override Texture2D? CreateRenderTexture()
    {
        var canvas = new Texture2D(Size, Size, TextureFormat.RGBA32, SceneObject.Name + " Paint");
        PaintingUtils.ClearRenderTexture(canvas, ClearColor);
        return canvas;
    }

    /// <summary>The canvas's first colour.</summary>
    protected virtual Color ClearColor => new(1, 1, 1, 0);

    protected override void OnCreate()
    {
        base.OnCreate();
        var renderer = GetComponent<MeshRenderer>();
        _mesh = renderer?.DrawnMesh;
        if (renderer?.SharedMaterial is { } shared)
        {
            var own = new Material(shared) { Name = shared.Name + " (Painted)" };
            own.MainTexture = PaintTexture;
            renderer.SharedMaterial = own;
        }
    }
}

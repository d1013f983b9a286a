using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// A recorded list of drawing steps (render target, clears, mesh draws, global values) that the backend runs
/// in order after the cameras have drawn, through <see cref="RenderWorld.ExecuteCommandBuffer"/>. A null
/// render target is the screen.
/// </summary>
public sealed class CommandBuffer(string name = "CommandBuffer")
{
    private readonly List<RenderCommand> _commands = new();

    public string Name { get; set; } = name;

    public IReadOnlyList<RenderCommand> Commands => _commands;

    public int Count => _commands.Count;

    public void Clear() => _commands.Clear();

    public void SetRenderTarget(RenderTexture? target) => _commands.Add(new RenderCommand(RenderCommandKind.SetRenderTarget, Target: target));

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color color) =>
        _commands.Add(new RenderCommand(RenderCommandKind.Clear, ClearColor: color, ClearDepth: clearDepth, ClearColorBuffer: clearColor));

    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        _commands.Add(new RenderCommand(RenderCommandKind.DrawMesh, Mesh: mesh, Matrix: matrix, Material: material, SubMesh: subMesh));
    }

    /// <summary>Draws what the renderer draws, with <paramref name="material"/> instead of its own.</summary>
    public void DrawRenderer(Renderer renderer, Material material, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var sink = new Recorder(this, material, subMesh);
        renderer.Collect(sink);
    }

    /// <summary>
    /// One instanced draw of the first <paramref name="count"/> matrices (at most the array's length). The arrays
    /// are read when the frame is drawn, not copied: refill them only after that.
    /// </summary>
    public void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, Matrix4x4[] matrices, int count, MaterialPropertyBlock? properties = null, int layer = -1)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(matrices);
        count = Math.Clamp(count, 0, matrices.Length);
        if (count == 0)
        {
            return;
        }

        _commands.Add(new RenderCommand(RenderCommandKind.DrawMeshInstanced, Mesh: mesh, Material: material, SubMesh: subMesh,
            Matrices: matrices, Count: count, Properties: properties, Layer: layer));
    }

    /// <summary>Copies a texture into a render texture, scaled to fill it; the render target set before stays set.</summary>
    public void Blit(Texture source, RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        _commands.Add(new RenderCommand(RenderCommandKind.Blit, Target: destination, Source: source));
    }

    public void SetGlobalFloat(int id, float value) => SetGlobalVector(id, new Vector4(value, 0, 0, 0));

    public void SetGlobalFloat(string name, float value) => SetGlobalFloat(Shader.PropertyToID(name), value);

    public void SetGlobalColor(int id, Color value) => SetGlobalVector(id, value.ToVector4());

    public void SetGlobalVector(int id, Vector4 value) =>
        _commands.Add(new RenderCommand(RenderCommandKind.SetGlobal, PropertyId: id, Value: value));

    private sealed class Recorder(CommandBuffer buffer, Material material, int subMesh) : IDrawSink
    {
        public void Draw(Renderer renderer, Mesh mesh, int meshSubMesh, Material ownMaterial, in Matrix4x4 world, Matrix4x4[]? skin = null, float[]? shapes = null)
        {
            if (meshSubMesh == Math.Min(subMesh, Math.Max(0, mesh.SubMeshCount - 1)) || renderer is SkinnedMeshRenderer)
            {
                // A skinned renderer's palette and weights are copied: they are refilled before the commands run.
                buffer._commands.Add(new RenderCommand(RenderCommandKind.DrawMesh, Mesh: mesh, Matrix: world, Material: material, SubMesh: meshSubMesh,
                    Skin: skin == null ? null : (Matrix4x4[])skin.Clone(), Shapes: shapes == null ? null : (float[])shapes.Clone()));
            }
        }
    }
}

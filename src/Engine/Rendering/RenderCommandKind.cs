namespace Zoo.Engine.Rendering;

public enum RenderCommandKind
{
    SetRenderTarget,
    Clear,
    DrawMesh,
    SetGlobal,

    /// <summary>Copies <see cref="RenderCommand.Source"/> into <see cref="RenderCommand.Target"/>, scaled to fill it.</summary>
    Blit,

    /// <summary>
    /// Draws <see cref="RenderCommand.Count"/> instances of a mesh, one per matrix, with per-instance arrays in
    /// <see cref="RenderCommand.Properties"/>; only cameras that draw <see cref="RenderCommand.Layer"/> (any camera for -1) show it.
    /// </summary>
    DrawMeshInstanced,
}

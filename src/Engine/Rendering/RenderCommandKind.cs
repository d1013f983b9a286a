namespace Zoo.Engine.Rendering;

public enum RenderCommandKind
{
    SetRenderTarget,
    Clear,
    DrawMesh,
    SetGlobal,

    /// <summary>Copies <see cref="RenderCommand.Source"/> into <see cref="RenderCommand.Target"/>, scaled to fill it.</summary>
    Blit,
}

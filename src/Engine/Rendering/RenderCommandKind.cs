namespace Zoo.Engine.Rendering;

public enum RenderCommandKind
{
    SetRenderTarget,
    Clear,
    DrawMesh,
    SetGlobal,
}

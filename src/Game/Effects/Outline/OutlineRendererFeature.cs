using Zoo.Engine;

namespace Veltrane.Lumrik;

/// <summary>Plugs the outline pass into the host's drawing: before each frame is collected it ends finished fades and records the pass.</summary>
internal sealed class OutlineRendererFeature
{
    private readonly OutlineRenderingManager _manager;
    private readonly OutlineRenderingPass _outlinePass;

    public OutlineRendererFeature(GameHost host, OutlineRenderingManager manager)
    {
        _manager = manager;
        _outlinePass = new OutlineRenderingPass(host, manager.ActiveElements);
        host.AddHook(FramePhase.Render, -100, AddRenderPasses, "OutlineRendererFeature");
    }

    private void AddRenderPasses()
    {
        _manager.ProcessAnimatedOutlinesRemove();
        _outlinePass.Record();
    }
}

using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.TexturePainter;

/// <summary>
/// The paintings of one host: per paintable, its painters in ascending id. Made on first use together with its
/// painting pass, which paints every painting once per frame while any exists and a main camera draws.
/// </summary>
public sealed class TexturePainterRenderFeature
{
    private readonly SortedDictionary<int, List<(int PainterId, PaintingInstance? Instance)>> _paintingInstances = new();
    private readonly GameHost _host;
    private bool _active;

    private TexturePainterRenderFeature(GameHost host)
    {
        _host = host;
        PaintingPass = new PaintingPass(host, _paintingInstances);
        host.AddHook(FramePhase.Render, 100, () =>
        {
            if (_active)
            {
                PaintingPass.Execute();
            }
        }, "PaintingPass");
    }

    public static TexturePainterRenderFeature Of(GameHost host) => host.GetOrAddService(h => new TexturePainterRenderFeature(h));

    public bool Active => _active;

    public PaintingPass PaintingPass { get; }

    public int PaintableCount => _paintingInstances.Count;

    /// <summary>Adds the painting; false when that painter already paints on that paintable.</summary>
    public bool AddPaintingInstance(PaintingInstance instance)
    {
        if (!_paintingInstances.TryGetValue(instance.Id.PaintableId, out var list))
        {
            list = new List<(int, PaintingInstance?)>();
            _paintingInstances[instance.Id.PaintableId] = list;
        }

        _active = true;
        if (list.Exists(e => e.PainterId == instance.Id.PainterId))
        {
            return false;
        }

        var at = list.FindIndex(e => e.PainterId > instance.Id.PainterId);
        list.Insert(at < 0 ? list.Count : at, (instance.Id.PainterId, instance));
        return true;
    }

    public void RemovePaintingInstance(int paintableId, int painterId)
    {
        if (!_paintingInstances.TryGetValue(paintableId, out var list))
        {
            return;
        }

        list.RemoveAll(e => e.PainterId == painterId);
        if (list.Count == 0)
        {
            _paintingInstances.Remove(paintableId);
        }

        _active = _paintingInstances.Count > 0;
    }

    public void RemovePaintingInstance(PaintingInstance instance) => RemovePaintingInstance(instance.Id.PaintableId, instance.Id.PainterId);

    public bool IsPainting(Painter painter, BasePaintable paintable) =>
        _paintingInstances.TryGetValue(paintable.Id, out var list) && list.Exists(e => e.PainterId == painter.Id);

    public void ClearAll() => _paintingInstances.Clear();

}

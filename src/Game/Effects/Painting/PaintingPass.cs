/*
 * Goes through the shared painting lists once per Execute, draws each live entry and then drops
 * the dead ones. An entry is dead when its instance is null or its paintable is destroyed.
 */
using Zoo.Engine;

namespace Veltrane.TexturePainter;

/// <summary>Paints every painting into its paintable's canvas, painters in ascending id per paintable; changed canvases are marked for upload.</summary>
public sealed class PaintingPass
{
    private readonly GameHost _host;
    private readonly SortedDictionary<int, List<(int PainterId, PaintingInstance? Instance)>> _paintingInstances;
    private readonly List<int> _removeBuffer = new();

    internal PaintingPass(GameHost host, SortedDictionary<int, List<(int PainterId, PaintingInstance? Instance)>> paintingInstances)
    {
        _host = host;
        _paintingInstances = paintingInstances;
    }

    /// <summary>Strokes painted in the last pass.</summary>
    public int LastStrokes { get; private set; }

    public void Execute()
    {
        LastStrokes = 0;
        // Without a main camera nothing is painted and dead entries wait for a later pass.
        if (global::Zoo.Engine.Rendering.RenderWorld.Of(_host).MainCamera == null)
        {
            return;
        }

        foreach (var list in _paintingInstances.Values)
        {
            if (list.Count == 0)
            {
                continue;
            }

            _removeBuffer.Clear();
            var changed = false;
            BasePaintable? target = null;
            foreach (var (painterId, instance) in list)
            {
                if (instance == null || instance.Paintable.IsDestroyed)
                {
                    // Only noted here, because removing from the list while it is being enumerated
                    // would throw.
                    _removeBuffer.Add(painterId);
                    continue;
                }

                target = instance.Paintable;
                changed |= instance.Paintable.Draw(instance);
                // Counts each draw made, even one that changed no pixels.
                LastStrokes++;
            }

            // One upload serves all painters of the list: if one of three changed pixels, Apply
            // still runs once.
            if (changed)
            {
                target?.PaintTexture?.Apply();
            }

            for (var i = _removeBuffer.Count - 1; i >= 0; i--)
            {
                var id = _removeBuffer[i];
                // Matches by painter id, so every entry of that painter in this list goes.
                list.RemoveAll(e => e.PainterId == id);
            }
        }
    }
}

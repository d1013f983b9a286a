using Effects;

namespace Veltrane.Lumrik;

/// <summary>Orders outline renderers by ascending outline group.</summary>
public sealed class OutlineRenderersComparer : IComparer<OutlineRenderer>
{
    public int Compare(OutlineRenderer? x, OutlineRenderer? y) => (x?.OutlineGroup ?? 0).CompareTo(y?.OutlineGroup ?? 0);
}

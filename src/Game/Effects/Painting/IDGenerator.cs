using Zoo.Engine;

namespace Veltrane.TexturePainter;

/// <summary>Ids of one host's painters and paintables, from one counter (the first id is 1).</summary>
public sealed class IDGenerator
{
    private int _last;

    public static IDGenerator Of(GameHost host) => host.GetOrAddService(_ => new IDGenerator());

    public int GetNext() => ++_last;
}

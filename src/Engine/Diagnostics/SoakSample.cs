namespace Zoo.Engine;

/// <summary>One minute's sample of a <see cref="SoakMonitor"/>; sizes in bytes.</summary>
public sealed record SoakSample(int Minute, long Rss, long Anonymous, long Heap, long Committed, long[] Generations, long[] Counts);

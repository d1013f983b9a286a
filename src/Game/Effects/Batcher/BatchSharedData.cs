namespace Veltrane.Batcher;

/// <summary>What a group keeps per element: the element's state in the last loop (it drives the element's own renderer).</summary>
public record struct BatchSharedData(BatchState BatchState);

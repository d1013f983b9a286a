namespace Veltrane.Batcher;

/// <summary>What the group loop decided for a group or an element.</summary>
public enum BatchState
{
    Undefined = -1,
    CannotBeBatched = 0,
    BatchedAndStatic = 1,
    ReBatchingRequired = 2,
}

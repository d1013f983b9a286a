namespace Zoo.Engine;

/// <summary>
/// A handle to scheduled work. The default handle stands for work that is already done.
/// Jobs log their own exceptions when they fail, so waiting on a handle never throws.
/// </summary>
/// <remarks>
/// A handle names one use of a pooled job record (the record and the use's version), so it stays valid after the
/// record has been reused for other work: it then reads as completed.
/// </remarks>
public readonly struct JobHandle : IEquatable<JobHandle>
{
    private readonly JobRecord? _record;
    private readonly int _version;

    internal JobHandle(JobRecord record, int version)
    {
        _record = record;
        _version = version;
    }

    internal JobRecord? Record => _record;

    internal int Version => _version;

    public bool IsCompleted => _record is null || _record.IsDone(_version);

    /// <summary>
    /// Returns once the work (and everything it depends on) is done. Work no worker has started yet runs on the
    /// calling thread, and the caller takes its share of a parallel job's batches; it blocks only for batches
    /// already running elsewhere. Never rethrows a job's exception.
    /// </summary>
    public void Complete() => _record?.Complete(_version);

    /// <summary>A handle that completes when both handles have completed.</summary>
    public static JobHandle Combine(JobHandle a, JobHandle b)
    {
        if (a.IsCompleted)
        {
            return b;
        }

        return b.IsCompleted ? a : Jobs.WhenAll(a, b, default);
    }

    /// <summary>A handle that completes when every given handle has completed.</summary>
    public static JobHandle Combine(params JobHandle[] handles)
    {
        if (handles is null || handles.Length == 0)
        {
            return default;
        }

        var result = default(JobHandle);
        foreach (var handle in handles)
        {
            result = Combine(result, handle);
        }

        return result;
    }

    public bool Equals(JobHandle other) => ReferenceEquals(_record, other._record) && _version == other._version;

    public override bool Equals(object? obj) => obj is JobHandle other && Equals(other);

    public override int GetHashCode() => _record is null ? 0 : HashCode.Combine(_record, _version);

    public static bool operator ==(JobHandle left, JobHandle right) => left.Equals(right);

    public static bool operator !=(JobHandle left, JobHandle right) => !left.Equals(right);
}

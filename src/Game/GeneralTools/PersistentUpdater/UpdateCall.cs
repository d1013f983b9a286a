namespace GeneralTools;

/// <summary>One callback registered with the <see cref="PersistentUpdateService"/> in one phase.</summary>
public sealed class UpdateCall
{
    /// <summary>The callback; it receives the phase's time argument.</summary>
    public Action<float> Method = null!;

    /// <summary>The handle that owns the call.</summary>
    public UpdateHandle UpdateHandle = null!;

    /// <summary>The phase clock's reading at registration and at the call's last low-priority run.</summary>
    public float LastUpdateTime;

    public bool HighPriority;

    /// <summary>Cycle marker: a low-priority call has run in the current cycle when this equals the phase's flag.</summary>
    public bool UpdateFlag;
}

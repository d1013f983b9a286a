namespace GeneralTools;

/// <summary>
/// One per registering component: holds the component's slot in each phase table of the
/// <see cref="PersistentUpdateService"/> (-1 when it has no call there) and its optional visibility source.
/// </summary>
public sealed class UpdateHandle
{
    internal UpdateHandle(object? linkedObject)
    {
        LinkedObject = linkedObject;
        ObjectName = linkedObject?.GetType().Name ?? "null";
        Marker = ObjectName;
    }

    /// <summary>Type name of the linked object (diagnostics only).</summary>
    public string ObjectName { get; }

    /// <summary>The object the handle was created for, normally the registering component (diagnostics only).</summary>
    public object? LinkedObject { get; }

    /// <summary>Profiling label (diagnostics only).</summary>
    public string Marker { get; }

    /// <summary>The handle's call in each phase (by <see cref="PersistentUpdateType"/>), made at its first registration there.</summary>
    internal readonly UpdateCall?[] Calls = new UpdateCall?[4];

    public int UpdateIndex = -1;

    public int LateUpdateIndex = -1;

    public int FixedUpdateIndex = -1;

    public int BeforeRenderUpdateIndex = -1;

    public ICullableUpdate? cullingGroupElement;

    public bool useCullingGroup;

    public UpdateCullingMode updateCullingMode = UpdateCullingMode.Default;

    /// <summary>Ties the handle's calls to a visibility source. There is no way back; call it once after creating the handle.</summary>
    public void MakeCullable(ICullableUpdate element, UpdateCullingMode updateCullingMode)
    {
        cullingGroupElement = element;
        this.updateCullingMode = updateCullingMode;
        useCullingGroup = true;
    }

    /// <summary>True when the handle is cullable in <see cref="UpdateCullingMode.Default"/> mode and its element is invisible.</summary>
    public bool IsCulledCompletly() =>
        useCullingGroup && updateCullingMode == UpdateCullingMode.Default && cullingGroupElement is { IsVisible: false };

    /// <summary>True when the handle is cullable in <see cref="UpdateCullingMode.OverridePriority"/> mode and its element is visible.</summary>
    public bool IsHighPriorityOnCull() =>
        useCullingGroup && updateCullingMode == UpdateCullingMode.OverridePriority && cullingGroupElement is { IsVisible: true };

    public override string ToString() => $"UpdateHandle({ObjectName})";
}

namespace GeneralTools;

/// <summary>The phases of the update dispatcher.</summary>
public enum PersistentUpdateType
{
    /// <summary>Each frame, in the dispatcher's per-frame step.</summary>
    Regular = 0,

    /// <summary>Each physics step.</summary>
    Fixed = 1,

    /// <summary>After all frame updates.</summary>
    Late = 2,

    /// <summary>When rendering of a frame begins.</summary>
    BeforeRender = 3,
}

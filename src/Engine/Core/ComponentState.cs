namespace Zoo.Engine;

[Flags]
internal enum ComponentState
{
    None = 0,
    Injected = 1,
    Created = 2,
    Enabled = 4,
    Started = 8,
    StartQueued = 16,
    DestroyQueued = 32,
    Destroyed = 64,

    /// <summary>A required member could not be injected: the component is never created.</summary>
    InjectionFailed = 128,
}

namespace GeneralTools;

/// <summary>One change of a culled sphere's visibility or distance band, as the culling pass reports it.</summary>
public readonly record struct CullingStateChange(int Index, bool IsVisible, bool WasVisible, int CurrentDistance, int PreviousDistance)
{
    public bool HasBecomeVisible => IsVisible && !WasVisible;

    public bool HasBecomeInvisible => !IsVisible && WasVisible;
}

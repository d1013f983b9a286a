namespace GeneralTools;

/// <summary>How a cullable update handle reacts to its visibility source.</summary>
public enum UpdateCullingMode
{
    /// <summary>Skip every call of the handle while its element is invisible.</summary>
    Default = 0,

    /// <summary>While visible, run the handle's low-priority calls as high-priority calls.</summary>
    OverridePriority = 1,
}

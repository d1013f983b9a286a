namespace Kessary.Utility;

/// <summary>When the state-event behaviours of an animator are cached.</summary>
public enum AnimatorStateEventCacheMode
{
    /// <summary>On creation.</summary>
    OnCreate = 0,

    /// <summary>Left to callers.</summary>
    Manual = 1,
}

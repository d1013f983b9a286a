namespace Veltrane.Actors;

/// <summary>When a walk asks for a path.</summary>
public enum PathfindingType
{
    /// <summary>Head straight for the target.</summary>
    Off = 0,

    /// <summary>One path, requested when the move starts.</summary>
    OnStart = 1,

    /// <summary>A new path at every step.</summary>
    Always = 2,
}

using System.Numerics;

namespace Effects;

/// <summary>A queued ray in the root bone's space (unit direction, or zero for a degenerate one).</summary>
public readonly record struct RayCommand(Vector3 origin, Vector3 direction);

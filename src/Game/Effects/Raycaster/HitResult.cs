using System.Numerics;

namespace Effects;

/// <summary>The nearest hit of one ray (hit 1) or none (hit 0), in the root bone's space.</summary>
public readonly record struct HitResult(int hit, float distance, Vector3 position, Vector3 normal);

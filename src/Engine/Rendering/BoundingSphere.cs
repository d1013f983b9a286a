/*
 * Holds a centre and radius that CullingGroup tests for visibility and distance.
 */
using System.Numerics;

namespace Zoo.Engine.Rendering;

public record struct BoundingSphere(Vector3 Position, float Radius);

using System.Numerics;

namespace Zoo.Engine.Animation;

/// <summary>One motion of a blend tree with its place: a threshold (1-D) or a point (2-D).</summary>
public sealed record BlendTreeChild(Motion Motion, float Threshold, Vector2 Position);

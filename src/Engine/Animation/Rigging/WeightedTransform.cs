namespace Zoo.Engine.Animation.Rigging;

/// <summary>A constraint source with its weight.</summary>
public readonly record struct WeightedTransform(Transform Transform, float Weight);

namespace Zoo.Engine.Animation;

public enum AnimatorLayerBlendingMode
{
    /// <summary>The layer's pose replaces the layers below it, by the layer's weight.</summary>
    Override,

    /// <summary>The layer's offsets from the rest pose are added on top of the layers below it, by the layer's weight.</summary>
    Additive,
}

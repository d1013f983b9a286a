namespace Zoo.Engine.Animation;

public enum BlendTreeType
{
    /// <summary>Children at thresholds along one parameter; the two around the value blend linearly.</summary>
    Simple1D,

    /// <summary>
    /// Children at points of a plane of two parameters, weighted by gradient bands (each child's weight falls
    /// linearly toward every other child's point); suits walk, run and strafe blends.
    /// </summary>
    FreeformCartesian2D,
}

namespace Zoo.Engine.Animation;

/// <summary>When an animator evaluates.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Once per frame in the animation phase, with the scaled frame time.</summary>
    Normal,

    /// <summary>In every physics step, before the simulation, with the fixed step.</summary>
    AnimatePhysics,

    /// <summary>Once per frame in the animation phase, with the unscaled frame time.</summary>
    UnscaledTime,
}

namespace Zoo.Engine.Physics;

/// <summary>Whether a joint snaps its body back when the solver lets it drift too far.</summary>
public enum JointProjectionMode
{
    None = 0,

    /// <summary>Beyond the projection distance (locked linear axes) or angle (locked angular axes) the body is moved back.</summary>
    PositionAndRotation = 1,
}

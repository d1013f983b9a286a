/// <summary>When a <see cref="FollowScript"/> follows.</summary>
public enum FollowingUpdateType
{
    AfterFrame = 0,
    EveryFrame = 1,
    PhysicsStep = 2,
}

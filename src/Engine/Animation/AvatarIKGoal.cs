namespace Zoo.Engine.Animation;

/// <summary>The four limb ends an IK pass can pull toward a goal.</summary>
public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}

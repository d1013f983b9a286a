namespace Zoo.Engine.Animation;

/// <summary>
/// The humanoid bones an avatar can name. A skeleton maps each to one of its bone transforms (by default the bone
/// whose name equals the value's name); animal rigs leave the bones they lack unmapped.
/// </summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    UpperChest,
    Neck,
    Head,
    Jaw,
    LeftEye,
    RightEye,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    LeftToes,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    RightToes,

    /// <summary>The number of bones above; not a bone.</summary>
    LastBone,
}

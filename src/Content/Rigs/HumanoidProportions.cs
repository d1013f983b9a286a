namespace Zoo.Content.Rigs;

/// <summary>Bone lengths (metres) of a humanoid skeleton, standing in its rest pose with the arms hanging.</summary>
public sealed record HumanoidProportions
{
    public float HipsHeight { get; init; } = 0.95f;
    public float Spine { get; init; } = 0.1f;
    public float Chest { get; init; } = 0.2f;
    public float UpperChest { get; init; } = 0.15f;
    public float Neck { get; init; } = 0.1f;
    public float HeadBase { get; init; } = 0.03f;
    public float ShoulderWidth { get; init; } = 0.18f;
    public float UpperArm { get; init; } = 0.28f;
    public float LowerArm { get; init; } = 0.26f;
    public float Hand { get; init; } = 0.1f;
    public float HipWidth { get; init; } = 0.1f;
    public float UpperLeg { get; init; } = 0.42f;
    public float LowerLeg { get; init; } = 0.42f;
    public float Toes { get; init; } = 0.12f;

    /// <summary>A grown-up human, about 1.75 m.</summary>
    public static HumanoidProportions Human { get; } = new();

    /// <summary>The player's primate: short legs, long arms that reach the ground, about 1.1 m standing.</summary>
    public static HumanoidProportions Primate { get; } = new()
    {
        HipsHeight = 0.5f, Spine = 0.1f, Chest = 0.16f, UpperChest = 0.12f, Neck = 0.06f, HeadBase = 0.06f, ShoulderWidth = 0.16f,
        UpperArm = 0.3f, LowerArm = 0.28f, Hand = 0.1f, HipWidth = 0.09f, UpperLeg = 0.23f, LowerLeg = 0.22f, Toes = 0.1f,
    };

    /// <summary>A little monkey, about 0.5 m.</summary>
    public static HumanoidProportions LittleMonkey { get; } = new()
    {
        HipsHeight = 0.24f, Spine = 0.05f, Chest = 0.08f, UpperChest = 0.06f, Neck = 0.03f, HeadBase = 0.03f, ShoulderWidth = 0.07f,
        UpperArm = 0.12f, LowerArm = 0.11f, Hand = 0.04f, HipWidth = 0.04f, UpperLeg = 0.11f, LowerLeg = 0.11f, Toes = 0.05f,
    };
}

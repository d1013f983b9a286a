namespace Zoo.Engine.Rendering;

/// <summary>Up to four bones that move one vertex of a skinned mesh, and how much each one does (the weights sum to 1).</summary>
public readonly record struct BoneWeight4(int Bone0, int Bone1, int Bone2, int Bone3, float Weight0, float Weight1, float Weight2, float Weight3)
{
    /// <summary>A vertex that follows one bone fully.</summary>
    public static BoneWeight4 One(int bone) => new(bone, 0, 0, 0, 1f, 0f, 0f, 0f);

    public float Sum => Weight0 + Weight1 + Weight2 + Weight3;

    public int BoneAt(int slot) => slot switch { 0 => Bone0, 1 => Bone1, 2 => Bone2, _ => Bone3 };

    public float WeightAt(int slot) => slot switch { 0 => Weight0, 1 => Weight1, 2 => Weight2, _ => Weight3 };
}

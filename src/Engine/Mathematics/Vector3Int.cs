namespace Zoo.Engine;

/// <summary>Three whole numbers, as axis flags or grid steps.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z)
{
    public static Vector3Int Zero => default;

    public bool IsZero => X == 0 && Y == 0 && Z == 0;
}

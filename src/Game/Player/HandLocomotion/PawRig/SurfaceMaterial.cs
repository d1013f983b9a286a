/// <summary>What a marked surface is made of.</summary>
public enum SurfaceMaterial
{
    None = 0,
    Fabric = 1,
    Wood = 2,
    Stone = 3,
    Metal = 4,
    Glass = 5,
}

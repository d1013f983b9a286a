/// <summary>How a marked surface behaves for the paws and the body.</summary>
public enum SurfaceType
{
    None = 0,
    Static = 1,
    Dynamic = 2,
    Ground = 3,
    Player = 4,
    CatWatch = 5,
}

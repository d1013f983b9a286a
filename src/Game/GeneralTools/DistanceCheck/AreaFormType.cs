namespace GeneralTools;

/// <summary>Shape of a distance-check area.</summary>
public enum AreaFormType
{
    Sphere = 0,
    Box = 1,
}

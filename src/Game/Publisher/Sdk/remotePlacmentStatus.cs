namespace OrvantaSpace;

/// <summary>A placement's remote status; the names are the texts of the configuration's "status" member.</summary>
public enum remotePlacmentStatus
{
    on = 0,
    off = 1,
}

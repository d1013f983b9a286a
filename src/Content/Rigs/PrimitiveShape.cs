namespace Zoo.Content.Rigs;

/// <summary>The low-poly primitive a rig part is drawn with.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
}

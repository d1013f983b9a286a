/*
 * Names the primitive kinds; their numeric order is the index PrimitiveMeshes.Get uses.
 */
namespace Zoo.Engine.Rendering;

public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}

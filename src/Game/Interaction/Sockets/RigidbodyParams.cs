using System.Numerics;

namespace Veltrane.VR;

/// <summary>One rigid body's mass properties: centre of mass and inertia tensor.</summary>
public sealed class RigidbodyParams
{
    public RigidbodyParams(Vector3 com, Vector3 tensor)
    {
        COM = com;
        Tensor = tensor;
    }

    public Vector3 COM { get; set; }

    public Vector3 Tensor { get; set; }
}

using System.Numerics;

namespace Effects;

/// <summary>One point of a water stream: world velocity and position, position in the emitter's space, ring size factor.</summary>
public struct Particle
{
    public Vector3 velocity;
    public Vector3 position;
    public Vector3 localPosition;
    public float volume;
}

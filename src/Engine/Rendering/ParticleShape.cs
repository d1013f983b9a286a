namespace Zoo.Engine.Rendering;

/// <summary>Where particles are born and which way they leave.</summary>
public enum ParticleShape
{
    /// <summary>At the emitter, in random directions.</summary>
    Point,
    Sphere,
    Hemisphere,

    /// <summary>Within a cone about the emitter's forward axis (<see cref="ParticleSystem.ConeAngle"/>).</summary>
    Cone,
    Box,

    /// <summary>On the triangles of <see cref="ParticleSystem.ShapeMesh"/> along their face normals (on its vertices when it has none).</summary>
    Mesh,

    /// <summary>At the rigid parts of a rig (<see cref="ParticleSystem.ShapeParts"/>), one drawn per particle.</summary>
    Parts,
}

using System.Numerics;
using GeneralTools;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo;

/// <summary>What every gun shows of a shot: the kick back into the gun, the report and the muzzle flash, and the mark at a hit.</summary>
internal static class ShotEffects
{
    /// <summary>
    /// Pushes <paramref name="body"/> back from <paramref name="muzzle"/> by <paramref name="recoil"/>, plays
    /// <paramref name="sound"/> at <paramref name="soundAt"/> and the <paramref name="flash"/> particles on the muzzle.
    /// </summary>
    public static void Fire(Rigidbody? body, Transform muzzle, float recoil, AudioManager audio, Sound? sound, Vector3 soundAt, ParticlesPooling particles, ParticlesTypes? flash)
    {
        body?.AddForceAtPosition(-muzzle.Forward * recoil, muzzle.Position, ForceMode.Impulse);
        audio.PlaySound(sound, soundAt);
        if (flash != null)
        {
            particles.TryPlay(flash, out _, muzzle, true);
        }
    }

    /// <summary>Leaves the <paramref name="decal"/> particles on a surface at <paramref name="point"/>, facing out along a usable <paramref name="normal"/>.</summary>
    public static void Decal(ParticlesPooling particles, ParticlesTypes? decal, Vector3 point, Vector3 normal)
    {
        if (decal != null && Vec3.IsFinite(normal) && normal.LengthSquared() > 1e-8f)
        {
            particles.TryPlay(decal, out _, point + (normal * 0.001f), Quat.LookRotation(normal, Vector3.UnitY), null);
        }
    }
}

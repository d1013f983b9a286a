using System.Numerics;

namespace Zoo.Engine.Raylib;

/// <summary>
/// The one place where the engine's left-handed frame (x right, y up, z forward) becomes OpenGL's
/// right-handed frame (x right, y up, the eye looking down -z): world points are mirrored in z. Matrices
/// here use the System.Numerics row-vector convention; <see cref="ToRaylib"/> transposes them into raylib's
/// layout. Pure maths, usable without a window.
/// </summary>
internal static class GlFrame
{
    /// <summary>The z mirror; its own inverse.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToGl(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 FromGl(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>Object to GL world: the engine's object-to-world matrix followed by the mirror.</summary>
    public static Matrix4x4 Model(in Matrix4x4 engineObjectToWorld) => engineObjectToWorld * Mirror;

    /// <summary>GL world to GL eye space, from the engine's world-to-camera matrix.</summary>
    public static Matrix4x4 View(in Matrix4x4 engineWorldToCamera) => Mirror * engineWorldToCamera * Mirror;

    /// <summary>GL perspective projection (clip depth -1..1, eye looking down -z).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        aspect = MathF.Max(aspect, 1e-6f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var h = MathF.Max(halfHeight, 1e-6f);
        var w = h * MathF.Max(aspect, 1e-6f);
        return new Matrix4x4(
            1 / w, 0, 0, 0,
            0, 1 / h, 0, 0,
            0, 0, -2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>Raylib keeps matrices transposed relative to System.Numerics.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>Where an engine world point lands in GL normalised device coordinates (x right, y up, -1..1).</summary>
    public static Vector3 ToNdc(Vector3 engineWorld, in Matrix4x4 glView, in Matrix4x4 glProjection)
    {
        var clip = Vector4.Transform(new Vector4(ToGl(engineWorld), 1), glView * glProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}

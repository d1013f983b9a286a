using System.Numerics;

namespace Zoo.Engine;

/// <summary>
/// The engine's random source. Each host has its own, seedable one (<see cref="Of"/>, or a component's
/// <see cref="Component.Random"/>); the static members draw from <see cref="Current"/>, the source of the host that
/// is running on the calling thread (building a scene or stepping a frame), so a draw never falls to another game.
/// Float draws include both ends; int draws exclude the top.
/// </summary>
public static class GameRandom
{
    /// <summary>Float draws take one of 2^24 + 1 evenly spaced values, so 0 and 1 are both reachable exactly.</summary>
    internal const int UnitSteps = 1 << 24;

    // Draws made while no host runs (a tool, a test's own set-up) belong to no game.
    private static readonly RandomSource Outside = new();

    /// <summary>The random source of <paramref name="host"/>.</summary>
    public static RandomSource Of(GameHost host) => host.Random;

    /// <summary>The running host's source; outside any host, a source of the process's own that no game draws from.</summary>
    public static RandomSource Current => GameHost.Running?.Random ?? Outside;

    /// <summary>Restarts the current source's sequence from a seed.</summary>
    public static void InitState(int seed) => Current.InitState(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Current.Value;

    /// <summary>A float in [min, max], both ends included (the bounds may come in either order).</summary>
    public static float Range(float min, float max) => Current.Range(min, max);

    /// <summary>An int in [min, max), or min when min &gt;= max.</summary>
    public static int Range(int min, int max) => Current.Range(min, max);

    /// <summary>A point uniformly distributed in the sphere of radius 1.</summary>
    public static Vector3 InsideUnitSphere => Current.InsideUnitSphere;

    /// <summary>A point uniformly distributed on the surface of the sphere of radius 1.</summary>
    public static Vector3 OnUnitSphere => Current.OnUnitSphere;

    /// <summary>A point uniformly distributed in the circle of radius 1.</summary>
    public static Vector2 InsideUnitCircle => Current.InsideUnitCircle;

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    public static Quaternion Rotation => Current.Rotation;

    /// <summary>A colour with hue, saturation, value and alpha each drawn from its own inclusive range (all 0..1).</summary>
    public static Color ColorHsv(
        float hueMin = 0f, float hueMax = 1f,
        float saturationMin = 0f, float saturationMax = 1f,
        float valueMin = 0f, float valueMax = 1f,
        float alphaMin = 1f, float alphaMax = 1f) =>
        Current.ColorHsv(hueMin, hueMax, saturationMin, saturationMax, valueMin, valueMax, alphaMin, alphaMax);

    /// <summary>Maps a step count in [0, UnitSteps] onto [0, 1] with both ends exact.</summary>
    internal static float StepsToUnit(int steps) => steps / (float)UnitSteps;

    /// <summary>Maps t in [0, 1] onto [min, max] with t = 0 giving min and t = 1 giving max exactly.</summary>
    internal static float MapRange(float t, float min, float max)
    {
        var value = min * (1f - t) + max * t;
        return min <= max ? Math.Clamp(value, min, max) : Math.Clamp(value, max, min);
    }
}

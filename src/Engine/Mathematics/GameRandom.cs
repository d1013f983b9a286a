using System.Numerics;

namespace Zoo.Engine;

/// <summary>
/// The engine-wide random source, safe to call from any thread. Float draws include both ends; int draws
/// exclude the top.
/// </summary>
public static class GameRandom
{
    /// <summary>Float draws take one of 2^24 + 1 evenly spaced values, so 0 and 1 are both reachable exactly.</summary>
    internal const int UnitSteps = 1 << 24;

    private static readonly Lock Gate = new();
    private static Random _random = new();

    /// <summary>Restarts the sequence from a seed, for tests that need repeatable draws.</summary>
    public static void InitState(int seed)
    {
        lock (Gate)
        {
            _random = new Random(seed);
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value
    {
        get
        {
            lock (Gate)
            {
                return NextUnit();
            }
        }
    }

    /// <summary>A float in [min, max], both ends included (the bounds may come in either order).</summary>
    public static float Range(float min, float max) => MapRange(Value, min, max);

    /// <summary>An int in [min, max), or min when min &gt;= max.</summary>
    public static int Range(int min, int max)
    {
        if (min >= max)
        {
            return min;
        }

        lock (Gate)
        {
            return _random.Next(min, max);
        }
    }

    /// <summary>A point uniformly distributed in the sphere of radius 1.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            lock (Gate)
            {
                while (true)
                {
                    var p = new Vector3(NextSigned(), NextSigned(), NextSigned());
                    if (p.LengthSquared() <= 1f)
                    {
                        return p;
                    }
                }
            }
        }
    }

    /// <summary>A point uniformly distributed on the surface of the sphere of radius 1.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            float z, angle;
            lock (Gate)
            {
                z = NextSigned();
                angle = NextUnit() * MathF.Tau;
            }

            var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>A point uniformly distributed in the circle of radius 1.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            lock (Gate)
            {
                while (true)
                {
                    var p = new Vector2(NextSigned(), NextSigned());
                    if (p.LengthSquared() <= 1f)
                    {
                        return p;
                    }
                }
            }
        }
    }

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    public static Quaternion Rotation
    {
        get
        {
            float u1, u2, u3;
            lock (Gate)
            {
                u1 = NextUnit();
                u2 = NextUnit() * MathF.Tau;
                u3 = NextUnit() * MathF.Tau;
            }

            var a = MathF.Sqrt(1f - u1);
            var b = MathF.Sqrt(u1);
            return Quat.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }

    /// <summary>A colour with hue, saturation, value and alpha each drawn from its own inclusive range (all 0..1).</summary>
    public static Color ColorHsv(
        float hueMin = 0f, float hueMax = 1f,
        float saturationMin = 0f, float saturationMax = 1f,
        float valueMin = 0f, float valueMax = 1f,
        float alphaMin = 1f, float alphaMax = 1f)
    {
        float h, s, v, a;
        lock (Gate)
        {
            h = MapRange(NextUnit(), hueMin, hueMax);
            s = MapRange(NextUnit(), saturationMin, saturationMax);
            v = MapRange(NextUnit(), valueMin, valueMax);
            a = MapRange(NextUnit(), alphaMin, alphaMax);
        }

        return Color.FromHsv(h, s, v, Mathx.Clamp01(a));
    }

    /// <summary>Maps a step count in [0, UnitSteps] onto [0, 1] with both ends exact.</summary>
    internal static float StepsToUnit(int steps) => steps / (float)UnitSteps;

    /// <summary>Maps t in [0, 1] onto [min, max] with t = 0 giving min and t = 1 giving max exactly.</summary>
    internal static float MapRange(float t, float min, float max)
    {
        var value = min * (1f - t) + max * t;
        return min <= max ? Math.Clamp(value, min, max) : Math.Clamp(value, max, min);
    }

    // Callers hold Gate.
    private static float NextUnit() => StepsToUnit(_random.Next(0, UnitSteps + 1));

    private static float NextSigned() => NextUnit() * 2f - 1f;
}

using System.Numerics;

namespace Zoo.Engine;

/// <summary>
/// One game's random source: each <see cref="GameHost"/> has its own (<see cref="GameRandom.Of"/>), so the same seed
/// and the same input give the same game, and no host's draws disturb another's. Safe to call from any thread. Float
/// draws include both ends; int draws exclude the top. It is a <see cref="Random"/>, for code that takes one.
/// </summary>
public sealed class RandomSource : Random
{
    private readonly Lock _gate = new();
    private Random _random;

    /// <summary>A source seeded unpredictably (the seed is kept in <see cref="Seed"/>, so a run can be told again).</summary>
    public RandomSource()
        : this(Shared.Next())
    {
    }

    public RandomSource(int seed)
        : base(0)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The seed the sequence last started from.</summary>
    public int Seed { get; private set; }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void InitState(int seed)
    {
        lock (_gate)
        {
            Seed = seed;
            _random = new Random(seed);
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value
    {
        get
        {
            lock (_gate)
            {
                return NextUnit();
            }
        }
    }

    /// <summary>A float in [min, max], both ends included (the bounds may come in either order).</summary>
    public float Range(float min, float max) => GameRandom.MapRange(Value, min, max);

    /// <summary>An int in [min, max), or min when min &gt;= max.</summary>
    public int Range(int min, int max)
    {
        if (min >= max)
        {
            return min;
        }

        lock (_gate)
        {
            return _random.Next(min, max);
        }
    }

    /// <summary>A point uniformly distributed in the sphere of radius 1.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            lock (_gate)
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
    public Vector3 OnUnitSphere
    {
        get
        {
            float z, angle;
            lock (_gate)
            {
                z = NextSigned();
                angle = NextUnit() * MathF.Tau;
            }

            var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>A point uniformly distributed in the circle of radius 1.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            lock (_gate)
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
    public Quaternion Rotation
    {
        get
        {
            float u1, u2, u3;
            lock (_gate)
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
    public Color ColorHsv(
        float hueMin = 0f, float hueMax = 1f,
        float saturationMin = 0f, float saturationMax = 1f,
        float valueMin = 0f, float valueMax = 1f,
        float alphaMin = 1f, float alphaMax = 1f)
    {
        float h, s, v, a;
        lock (_gate)
        {
            h = GameRandom.MapRange(NextUnit(), hueMin, hueMax);
            s = GameRandom.MapRange(NextUnit(), saturationMin, saturationMax);
            v = GameRandom.MapRange(NextUnit(), valueMin, valueMax);
            a = GameRandom.MapRange(NextUnit(), alphaMin, alphaMax);
        }

        return Color.FromHsv(h, s, v, Mathx.Clamp01(a));
    }

    // The draws of a Random, for code that takes one (shuffles), from the same sequence.
    public override int Next()
    {
        lock (_gate)
        {
            return _random.Next();
        }
    }

    public override int Next(int maxValue)
    {
        lock (_gate)
        {
            return _random.Next(maxValue);
        }
    }

    public override int Next(int minValue, int maxValue)
    {
        lock (_gate)
        {
            return _random.Next(minValue, maxValue);
        }
    }

    public override long NextInt64()
    {
        lock (_gate)
        {
            return _random.NextInt64();
        }
    }

    public override long NextInt64(long maxValue)
    {
        lock (_gate)
        {
            return _random.NextInt64(maxValue);
        }
    }

    public override long NextInt64(long minValue, long maxValue)
    {
        lock (_gate)
        {
            return _random.NextInt64(minValue, maxValue);
        }
    }

    public override double NextDouble()
    {
        lock (_gate)
        {
            return _random.NextDouble();
        }
    }

    public override float NextSingle()
    {
        lock (_gate)
        {
            return _random.NextSingle();
        }
    }

    public override void NextBytes(byte[] buffer)
    {
        lock (_gate)
        {
            _random.NextBytes(buffer);
        }
    }

    public override void NextBytes(Span<byte> buffer)
    {
        lock (_gate)
        {
            _random.NextBytes(buffer);
        }
    }

    protected override double Sample() => NextDouble();

    // Callers hold the gate.
    private float NextUnit() => GameRandom.StepsToUnit(_random.Next(0, GameRandom.UnitSteps + 1));

    private float NextSigned() => NextUnit() * 2f - 1f;
}

using System.Numerics;

namespace Zoo.Content.HandRig;

/// <summary>
/// The authored hand recordings of the hand-driven player, as keyframes of the head and both hands in tracking
/// space (x right, y up, z ahead; the floor lies a quarter of the body's height below the tracking space) with the
/// grip of each hand. The replay interpolates linearly between keyframes.
/// </summary>
public static class HandRecordings
{
    public const string FloorPull = "FloorPull";
    public const string StrikeJump = "StrikeJump";
    public const string WallClimb = "WallClimb";
    public const string RampWalk = "RampWalk";

    /// <summary>The hand's height with its sphere resting on the floor under the body.</summary>
    private const float OnFloor = -HandRigTemplate.RootAboveFeet + (HandRigTemplate.HandRadius * 0.6f);

    private static readonly Vector3 Head = new(0f, 0.5f, 0f);

    public static IReadOnlyList<string> Names { get; } = [FloorPull, StrikeJump, WallClimb, RampWalk];

    public static RecordTransformData? Named(string name) => name switch
    {
        FloorPull => Floor(),
        StrikeJump => Strike(),
        WallClimb => Climb(),
        RampWalk => Ramp(),
        _ => null,
    };

    /// <summary>Both hands in turn reach ahead, put down on the floor, pull back under the body and lift: the body crawls ahead.</summary>
    public static RecordTransformData Floor() => Crawl(FloorPull, strokes: 4, reach: 0.45f, pull: -0.15f, floor: OnFloor);

    /// <summary>Both hands strike the floor together from shoulder height, then stay up: the body leaps.</summary>
    public static RecordTransformData Strike()
    {
        var keys = new Keys(StrikeJump);
        var up = 0.15f;
        keys.At(0f, Head, new(-0.2f, up, 0.3f), new(0.2f, up, 0.3f));
        keys.At(0.5f, Head, new(-0.2f, up, 0.3f), new(0.2f, up, 0.3f));
        var deep = OnFloor - 0.1f;
        var strike = 0.5f + ((up - deep) / 5f);
        keys.At(strike, Head, new(-0.2f, deep, 0.3f), new(0.2f, deep, 0.3f));
        keys.At(strike + 0.4f, Head, new(-0.2f, deep, 0.3f), new(0.2f, deep, 0.3f));
        keys.At(strike + 1f, Head, new(-0.2f, 0.3f, 0.3f), new(0.2f, 0.3f, 0.3f));
        keys.At(4f, Head, new(-0.2f, 0.3f, 0.3f), new(0.2f, 0.3f, 0.3f));
        return keys.Data;
    }

    /// <summary>
    /// Hand over hand up a wall straight ahead (each hand grips the wall high, pulls down and lets go), then both
    /// hands on the roof edge press down and pull back, carrying the body over the edge.
    /// </summary>
    public static RecordTransformData Climb()
    {
        var keys = new Keys(WallClimb);
        const int cycles = 5;
        var left = new ClimbStroke(-0.2f);
        var right = new ClimbStroke(0.2f);
        var times = new SortedSet<float>();
        for (var i = 0; i <= cycles; i++)
        {
            foreach (var phase in ClimbStroke.Phases)
            {
                times.Add((i + phase) * ClimbStroke.Period);
                times.Add((i + ((phase + 0.5f) % 1f)) * ClimbStroke.Period);
            }
        }

        var climbEnd = cycles * ClimbStroke.Period;
        foreach (var time in times.Where(t => t <= climbEnd))
        {
            var (l, gl) = left.At(time / ClimbStroke.Period);
            var (r, gr) = right.At((time / ClimbStroke.Period) + 0.5f);
            keys.At(time, Head, l, r, gl, gr);
        }

        // Over the edge: both hands reach onto the roof edge and grip wherever they meet it, press down to lift the
        // body above it, then pull back under the chest to carry the body over.
        var t = climbEnd;
        keys.At(t + 0.02f, Head, left.At(t / ClimbStroke.Period).Position, right.At((t / ClimbStroke.Period) + 0.5f).Position);
        // The hands come down a moment apart, so the two touches are no two-hand strike.
        keys.At(t + 0.25f, Head, new(-0.2f, 0.5f, 0.83f), new(0.2f, 0.5f, 0.83f));
        keys.At(t + 0.4f, Head, new(-0.2f, 0.5f, 0.93f), new(0.2f, 0.5f, 0.93f));
        keys.At(t + 0.45f, Head, new(-0.2f, 0.45f, 0.93f), new(0.2f, 0.5f, 0.93f), 1f, 0f);
        keys.At(t + 0.65f, Head, new(-0.2f, 0.25f, 0.93f), new(0.2f, 0.45f, 0.93f), 1f, 1f);
        keys.At(t + 1.2f, Head, new(-0.2f, -0.6f, 0.93f), new(0.2f, -0.6f, 0.93f), 1f, 1f);
        keys.At(t + 1.7f, Head, new(-0.2f, -0.6f, 0.45f), new(0.2f, -0.6f, 0.45f), 1f, 1f);
        keys.At(t + 1.8f, Head, new(-0.2f, -0.6f, 0.45f), new(0.2f, -0.6f, 0.45f));
        keys.At(t + 2.1f, Head, new(-0.2f, 0.1f, 0.3f), new(0.2f, 0.1f, 0.3f));
        keys.At(t + 3f, Head, new(-0.2f, 0.1f, 0.3f), new(0.2f, 0.1f, 0.3f));
        return keys.Data;
    }

    /// <summary>The floor crawl, longer, for walking up the marked ramp.</summary>
    public static RecordTransformData Ramp() => Crawl(RampWalk, strokes: 6, reach: 0.45f, pull: -0.15f, floor: OnFloor);

    private static RecordTransformData Crawl(string name, int strokes, float reach, float pull, float floor)
    {
        var keys = new Keys(name);
        const float period = 1f;
        const float lifted = 0.05f;
        var above = floor + 0.1f;
        var left = new Stroke(-0.22f, reach, pull, floor, above, lifted);
        var right = new Stroke(0.22f, reach, pull, floor, above, lifted);
        var times = new SortedSet<float> { 0f };
        for (var i = 0; i <= strokes; i++)
        {
            foreach (var phase in Stroke.Phases)
            {
                times.Add((i * period) + (phase * period));
                times.Add((i * period) + (((phase + 0.5f) % 1f) * period));
            }
        }

        var end = strokes * period;
        foreach (var time in times.Where(t => t <= end))
        {
            keys.At(time, Head, left.At(time / period), right.At((time / period) + 0.5f));
        }

        return keys.Data;
    }

    /// <summary>One hand's crawl cycle: reach ahead in the air, put down slowly, pull back along the floor, lift.</summary>
    private readonly record struct Stroke(float X, float Reach, float Pull, float Floor, float Above, float Lifted)
    {
        public static readonly float[] Phases = [0f, 0.2f, 0.35f, 0.75f, 0.85f];

        public Vector3 At(float cycles)
        {
            var p = cycles - MathF.Floor(cycles);
            return p switch
            {
                < 0.2f => Mix(new(X, Lifted, Pull), new(X, Above, Reach), p / 0.2f),
                < 0.35f => Mix(new(X, Above, Reach), new(X, Floor, Reach), (p - 0.2f) / 0.15f),
                < 0.75f => Mix(new(X, Floor, Reach), new(X, Floor, Pull), (p - 0.35f) / 0.4f),
                < 0.85f => Mix(new(X, Floor, Pull), new(X, Lifted, Pull), (p - 0.75f) / 0.1f),
                _ => new(X, Lifted, Pull),
            };
        }

        private static Vector3 Mix(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
    }

    /// <summary>One hand's climb cycle: reach up clear of the wall, close in slowly and grip, pull down, let go and back off.</summary>
    private readonly record struct ClimbStroke(float X)
    {
        public const float Period = 1.2f;
        private const float Wall = 0.93f;
        private const float Pulled = Wall;
        private const float Clear = Wall - 0.1f;
        private const float High = 0.5f;
        private const float Low = -0.3f;

        public static readonly float[] Phases = [0f, 0.15f, 0.65f, 0.72f, 0.8f];

        public (Vector3 Position, float Grip) At(float cycles)
        {
            var p = cycles - MathF.Floor(cycles);
            return p switch
            {
                < 0.15f => (Vector3.Lerp(new(X, High, Clear), new(X, High, Wall), p / 0.15f), 0f),
                < 0.65f => (Vector3.Lerp(new(X, High, Wall), new(X, Low, Pulled), (p - 0.15f) / 0.5f), 1f),
                < 0.72f => (new(X, Low, Pulled), 1f),
                < 0.8f => (Vector3.Lerp(new(X, Low, Pulled), new(X, Low, Clear), (p - 0.72f) / 0.08f), 0f),
                _ => (Vector3.Lerp(new(X, Low, Clear), new(X, High, Clear), (p - 0.8f) / 0.2f), 0f),
            };
        }
    }

    private sealed class Keys(string name)
    {
        public RecordTransformData Data { get; } = new() { Name = name };

        public void At(float time, Vector3 head, Vector3 left, Vector3 right, float gripLeft = 0f, float gripRight = 0f)
        {
            if (Data.Time.Count > 0 && time <= Data.Time[^1])
            {
                return;
            }

            Data.Time.Add(time);
            Data.Values.Add([head.X, head.Y, head.Z, left.X, left.Y, left.Z, right.X, right.Y, right.Z]);
            Data.Grip.Add([gripLeft, gripRight]);
        }
    }
}

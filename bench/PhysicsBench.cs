/*
 * Times physics steps and queries by calling the world directly on scenes built for each
 * measurement. Run reads the default settings, measures four scenes with them, repeats the awake
 * scene for each differing candidate, and ends with the queries. Measure and Queries each create
 * their own host and fill it through Build, whose fixed seed gives equal starting scenes for equal
 * counts. Settings carries the solver configuration and must be applied to each new world, since
 * nothing carries over between hosts.
 */
using System.Diagnostics;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Tests.Physics;

namespace Zoo.Bench;

/// <summary>
/// Cost of one physics step (the world's own step, timed around <see cref="PhysicsWorld.Step"/>) on a ground
/// plane: loose boxes, limp ragdolls of 11 capsules, and both together, at steady state; medians and 95th
/// percentiles in ms, and the share of the 16.7 ms frame. "awake" scenes keep every body simulated (no sleeping),
/// the worst case; the others let bodies fall asleep as they come to rest. The awake scene is also measured at the
/// candidate settings the world's default was chosen from (substeps, iterations, multithreaded).
/// </summary>
internal sealed class PhysicsBench : IBenchmark
{
    private const int Steps = 600;
    /// <summary>
    /// Frame budget at 60 Hz, about 16.67 ms; a median of 2 ms prints as 0.120 of the frame.
    /// </summary>
    private const double FrameMs = 1000.0 / 60.0;

    public string Name => "physics";

    public void Run(TextWriter output)
    {
        var defaults = DefaultSettings();
        var threshold = DefaultThreshold();
        output.WriteLine($"physics.default: {defaults.Substeps} substeps, {defaults.Solver}/{defaults.Relaxation} iterations, {(defaults.MultiThreaded ? $"multithreaded from {threshold} awake bodies" : "single-threaded")}");
        Measure(output, "physics.boxes200", boxes: 200, ragdolls: 0, allowSleep: true, defaults);
        Measure(output, "physics.ragdolls30", boxes: 0, ragdolls: 30, allowSleep: true, defaults);
        Measure(output, "physics.ragdolls30_boxes200", boxes: 200, ragdolls: 30, allowSleep: true, defaults);
        Measure(output, "physics.ragdolls30_boxes200_awake", boxes: 200, ragdolls: 30, allowSleep: false, defaults);
        foreach (var candidate in Candidates)
        {
            // Record equality compares all four values, so a candidate equal to the defaults is
            // skipped: the awake scene was already measured with them above.
            if (candidate != defaults)
            {
                Measure(output, $"physics.ragdolls30_boxes200_awake.{candidate.Label}", boxes: 200, ragdolls: 30, allowSleep: false, candidate);
            }
        }

        Queries(output);
    }

    /// <summary>The settings compared when the world's default was chosen.</summary>
    private static readonly Settings[] Candidates =
    {
        new(4, 6, 4, false),
        new(4, 6, 4, true),
        new(2, 6, 4, false),
        new(2, 6, 4, true),
        new(2, 4, 2, true),
        new(1, 8, 4, true),
    };

    private readonly record struct Settings(int Substeps, int Solver, int Relaxation, bool MultiThreaded)
    {
        /// <summary>
        /// Suffix that tells the candidates apart in the output: (2, 6, 4, true) becomes
        /// "substeps2_it6x4_mt".
        /// </summary>
        public string Label => $"substeps{Substeps}_it{Solver}x{Relaxation}_{(MultiThreaded ? "mt" : "st")}";

        /// <summary>
        /// Leaves MultiThreadedFromAwakeBodies as the world has it, so a multithreaded candidate
        /// keeps the default threshold.
        /// </summary>
        public void ApplyTo(PhysicsWorld world)
        {
            world.SubstepCount = Substeps;
            world.SolverIterations = (Solver, Relaxation);
            world.MultiThreaded = MultiThreaded;
        }
    }

    private static int DefaultThreshold()
    {
        using var host = new HeadlessHost();
        return PhysicsWorld.Of(host.Host).MultiThreadedFromAwakeBodies;
    }

    /// <summary>
    /// Reads the values from a fresh world instead of repeating them here, so the report follows a
    /// change of the defaults.
    /// </summary>
    private static Settings DefaultSettings()
    {
        using var host = new HeadlessHost();
        var world = PhysicsWorld.Of(host.Host);
        var (solver, relaxation) = world.SolverIterations;
        return new Settings(world.SubstepCount, solver, relaxation, world.MultiThreaded);
    }

    private static void Measure(TextWriter output, string name, int boxes, int ragdolls, bool allowSleep, Settings settings)
    {
        using var host = new HeadlessHost();
        var world = PhysicsWorld.Of(host.Host);
        // Sleep and solver settings go in before any body exists, so the whole scene is simulated
        // under them from its first step.
        world.AllowSleep = allowSleep;
        settings.ApplyTo(world);
        Build(host, boxes, ragdolls);

        // The frame hook would step the world too; time the world's own step by calling it directly.
        var dt = host.Time.FixedDeltaTime;
        var result = Steady.Measure(output, Steps, () => world.Step(dt));
        output.WriteLine($"{name}: {result.Median:F3} ms median ({result.Median / FrameMs:F3} of the frame), p95 {result.P95:F3} ms; {world.AwakeBodyCount} of {world.BodyCount} bodies awake at the end; {result.Alloc("step")}");
    }

    private static void Build(HeadlessHost host, int boxes, int ragdolls)
    {
        var ground = host.CreateObject("Ground");
        // Half a metre down with a thickness of 1 puts the top face at Y = 0, the level the spawn
        // heights below are based on.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        // Boxes draw from this generator before ragdolls do, so the ragdolls' heights and spins
        // differ between scenes with 0 and 200 boxes.
        var random = new Random(1);
        for (var i = 0; i < boxes; i++)
        {
            var obj = host.CreateObject("Box" + i);
            var size = 0.6f + random.NextSingle() * 0.6f;
            // Fills 20 columns, then a second layer, then the next row. Box 25 is in column 5,
            // layer 1, row 0: X -7.5, Z -20, its underside at 1.8. The layer step of 1.3 exceeds
            // the largest size of 1.2, so layers start apart.
            obj.Transform.Position = new Vector3((i % 20) * 1.5f - 15f, 0.5f + (i / 20 % 2) * 1.3f + size * 0.5f, (i / 40) * 1.5f - 20f);
            obj.Transform.Rotation = Quat.Euler(0f, random.NextSingle() * 90f, 0f);
            obj.AddComponent<BoxCollider>().Size = new Vector3(size);
            // Mass follows volume at 400 per cubic unit: an edge of 1 weighs 400, an edge of 0.6
            // weighs 86.4.
            obj.AddComponent<Rigidbody>().Mass = size * size * size * 400f;
        }

        for (var i = 0; i < ragdolls; i++)
        {
            // Six columns 2.5 apart, with rows from Z = 2, clear of the 200 boxes, whose rows end
            // at Z = -14. Ragdoll 8 gets X -2.5 and Z 4.5.
            var feet = new Vector3((i % 6) * 2.5f - 7.5f, 1f + random.NextSingle(), (i / 6) * 2.5f + 2f);
            var r = RagdollFixture.Build(host.Scene, feet, group: i + 1, name: "Ragdoll" + i);
            // One spin per ragdoll, shared by its bodies, with each component between -3 and 3.
            var spin = new Vector3(random.NextSingle() * 6f - 3f, random.NextSingle() * 6f - 3f, random.NextSingle() * 6f - 3f);
            foreach (var b in r.Bodies)
            {
                b.AngularVelocity = spin;
            }
        }
    }

    [ThreadStatic]
    private static Collider[]? _scratch;

    /// <summary>
    /// Created on first use in each thread, because an initialiser on a thread-static field runs
    /// for one thread only. Sharing one buffer would let parallel queries overwrite each other's
    /// results.
    /// </summary>
    private static Collider[] Scratch => _scratch ??= new Collider[16];

    /// <summary>Cost of the queries the game runs most (1,000 of each on one thread, then 40,000 overlaps on the workers, against the 30 + 200 scene at rest).</summary>
    private static void Queries(TextWriter output)
    {
        using var host = new HeadlessHost();
        var world = PhysicsWorld.Of(host.Host);
        Build(host, 200, 30);
        // Steps the scene forward before querying, so the bodies have had time to fall and settle.
        for (var i = 0; i < Steady.Samples(output, 300); i++)
        {
            world.Step(host.Time.FixedDeltaTime);
        }

        var buffer = new Collider[16];
        var hits = 0;
        // Untimed calls of the three query kinds, made before the allocation baseline and the
        // stopwatch start.
        for (var i = 0; i < 100; i++)
        {
            hits += world.Raycast(new Vector3(0f, 5f, i * 0.1f), -Vector3.UnitY, out _, 10f) ? 1 : 0;
            hits += world.OverlapSphereNonAlloc(new Vector3(0f, 1f, i * 0.1f), 0.5f, buffer);
            hits += world.SphereCast(new Vector3(0f, 1f, i * 0.1f), 0.25f, Vector3.UnitZ, out _, 5f) ? 1 : 0;
        }

        var random = new Random(2);
        var points = Enumerable.Range(0, 1000).Select(_ => new Vector3(random.NextSingle() * 30f - 15f, 1f, random.NextSingle() * 30f - 15f)).ToArray();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        foreach (var p in points)
        {
            hits += world.Raycast(p + Vector3.UnitY * 5f, -Vector3.UnitY, out _, 10f) ? 1 : 0;
        }

        // Total milliseconds for 1,000 queries equal microseconds per query, so no conversion is
        // needed: 2.5 ms in total is 2.5 us each.
        output.WriteLine($"physics.query.raycast: {sw.Elapsed.TotalMilliseconds:F2} us");
        sw.Restart();
        foreach (var p in points)
        {
            hits += world.OverlapSphereNonAlloc(p, 0.5f, buffer);
        }

        output.WriteLine($"physics.query.overlap_sphere: {sw.Elapsed.TotalMilliseconds:F2} us");
        sw.Restart();
        foreach (var p in points)
        {
            hits += world.SphereCast(p, 0.25f, Vector3.UnitZ, out _, 5f) ? 1 : 0;
        }

        output.WriteLine($"physics.query.sphere_cast: {sw.Elapsed.TotalMilliseconds:F2} us");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"physics.query.allocated: {allocated / 3000.0:F1} bytes per query");

        // The same overlaps spread over the worker threads, as the game's overlap batch runs them.
        var many = Enumerable.Range(0, BenchOutput.IsSmoke(output) ? 1 : 40).SelectMany(_ => points).ToArray();
        // One slot per query, so parallel iterations write to different elements and need no lock.
        var found = new int[many.Length];
        // Untimed first run over the workers; the timed runs below use the per-thread buffer in
        // place of a new array per query.
        Jobs.RunParallelFor(many.Length, 64, i => found[i] = world.OverlapSphereNonAlloc(many[i], 0.5f, new Collider[16]));
        var runs = new double[Steady.Samples(output, 9)];
        for (var r = 0; r < runs.Length; r++)
        {
            sw.Restart();
            Jobs.RunParallelFor(many.Length, 64, i => found[i] = world.OverlapSphereNonAlloc(many[i], 0.5f, Scratch));
            // Wall-clock time divided by query count, not CPU time per query: 20 ms for 40,000
            // queries gives 0.5 us, however many workers shared them.
            runs[r] = sw.Elapsed.TotalMilliseconds * 1000.0 / many.Length;
        }

        // Sorting puts the median at the middle index, which is 4 for nine runs.
        Array.Sort(runs);
        output.WriteLine($"physics.query.overlap_sphere_parallel: {runs[runs.Length / 2]:F3} us per query on {Jobs.MaxWorkerCount} workers (median of {runs.Length})");
        // Uses the accumulated results, so the JIT cannot treat the queries' return values as
        // dead.
        GC.KeepAlive(hits + found.Sum());
    }
}

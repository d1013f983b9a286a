/*
 * Times the distance check system frame by frame, then times a plain nested-loop pass over the
 * same transforms to give a speedup. Run binds the system in a scene, spawns seeded agents and
 * areas, confirms that they registered, warms up and then measures. The local Move function shifts
 * the agents before each sample and shares the agents and velocities arrays with both
 * measurements. A system frame is RunAfterFrameStep, then CheckAgentsUpdateJobStatus, then
 * RunFrameStep, and the stopwatch readings depend on that order. BruteForce keeps its own
 * membership sets between passes, so its event count reflects changes and not totals.
 */
using System.Diagnostics;
using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Bench;

/// <summary>
/// The distance check system with 1,000 moving agents and 200 areas (spheres and turned boxes), against a
/// brute-force pass (every agent against every area, then the enter and leave sets) over the same data.
/// </summary>
internal sealed class DistanceBench : IBenchmark
{
    private const int Agents = 1000;
    private const int Areas = 200;
    private const int Frames = 600;
    /// <summary>
    /// Edge length of a square field centred on the origin: X and Z run from -100 to 100, and Move
    /// turns agents back at half this value.
    /// </summary>
    private const float World = 200f;

    public string Name => "distance";

    public void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        // Assigned inside the scene callback, which must have run before the event subscriptions
        // below use it.
        DistanceCheckSystem system = null!;
        host.LoadScene("bench", scene =>
        {
            // The agents and areas take the system from the scene's container.
            var context = scene.CreateObject("Scene Context");
            context.AddComponent<SceneContext>();
            system = context.AddComponent<SceneInstaller>().Bind(scene.CreateObject("DistanceCheckSystem").AddComponent<DistanceCheckSystem>());
        });
        // One seeded generator feeds positions, sizes, rotations and velocities in turn, so an
        // added or removed draw changes all the values drawn after it.
        var rng = new Random(1234);
        var agents = new Transform[Agents];
        for (var i = 0; i < Agents; i++)
        {
            var obj = host.CreateObject("agent" + i);
            obj.Transform.Position = RandomPoint(rng);
            obj.AddComponent<DistanceCheckAgent>();
            agents[i] = obj.Transform;
        }

        var areaTransforms = new Transform[Areas];
        var areaForms = new AreaFormType[Areas];
        for (var i = 0; i < Areas; i++)
        {
            var obj = host.CreateObject("area" + i);
            obj.Transform.Position = RandomPoint(rng);
            var form = i % 2 == 0 ? AreaFormType.Sphere : AreaFormType.Box;
            // A sphere takes one draw for a uniform scale of 4 to 16, which BruteForce reads as a
            // diameter. A box takes two, for X and Z of 4 to 14, with a fixed height of 4.
            obj.Transform.LocalScale = form == AreaFormType.Sphere
                ? new Vector3(4 + (float)rng.NextDouble() * 12)
                : new Vector3(4 + (float)rng.NextDouble() * 10, 4, 4 + (float)rng.NextDouble() * 10);
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI);
            var area = obj.AddComponent<DistanceCheckArea>();
            area.AreaFormType = form;
            areaTransforms[i] = obj.Transform;
            areaForms[i] = form;
        }

        // Enters and leaves share this counter, to match how BruteForce.Events counts.
        var events = 0;
        system.OnAgentInArea += (_, _) => events++;
        system.OnAgentLeaveArea += (_, _) => events++;
        host.StepFrames(3);
        // Stops the run if the system holds fewer agents or areas than were spawned, since timings
        // over a smaller load would not compare with the brute-force pass.
        if (system.AgentCount < Agents || system.AreaCount < Areas)
        {
            throw new InvalidOperationException($"only {system.AgentCount} agents and {system.AreaCount} areas reached the distance checks");
        }

        // Displacement per frame, not per second: X and Z each lie in -0.25 to 0.25 and Y is zero.
        // ToArray draws the values once, so the sign flips in Move persist.
        var velocities = Enumerable.Range(0, Agents).Select(_ => new Vector3((float)rng.NextDouble() - 0.5f, 0, (float)rng.NextDouble() - 0.5f) * 0.5f).ToArray();
        void Move()
        {
            for (var i = 0; i < Agents; i++)
            {
                var p = agents[i].Position + velocities[i];
                // An agent that crosses the edge still takes the overshooting position, but its
                // whole velocity is reversed for the next frame. At X 99.9 with velocity 0.2 it
                // goes to 100.1, then back to 99.9.
                if (MathF.Abs(p.X) > World / 2 || MathF.Abs(p.Z) > World / 2)
                {
                    velocities[i] = -velocities[i];
                }

                agents[i].Position = p;
            }
        }

        // Warm up pools, heaps and the JIT (until the hot code has reached its optimised tier).
        Steady.WarmUp(output, () =>
        {
            Move();
            system.RunAfterFrameStep();
            system.RunFrameStep();
        });

        // Drops the events raised during spawning and warm-up, so the printed count covers the
        // measured frames only.
        events = 0;
        var frames = Steady.Samples(output, Frames);
        var mainThread = new double[frames];
        var endToEnd = new double[frames];
        var chain = new double[frames];
        var sw = new Stopwatch();
        // Started after the sample arrays and stopwatch exist, so their allocations stay out of
        // the per-frame figure.
        var allocation = Allocation.Start();
        for (var f = 0; f < frames; f++)
        {
            Move();
            sw.Restart();
            system.RunAfterFrameStep();
            // The stopwatch keeps running past this reading, so scheduledToDone below includes
            // afterFrame. With afterFrame 30, scheduledToDone 110 and perFrame 20, the main thread
            // gets 50, end to end gets 130 and the chain gets 80.
            var afterFrame = sw.Elapsed.TotalMicroseconds;
            system.CheckAgentsUpdateJobStatus();
            var scheduledToDone = sw.Elapsed.TotalMicroseconds;
            sw.Restart();
            system.RunFrameStep();
            var perFrame = sw.Elapsed.TotalMicroseconds;
            mainThread[f] = afterFrame + perFrame;
            endToEnd[f] = scheduledToDone + perFrame;
            chain[f] = scheduledToDone - afterFrame;
        }

        var allocated = allocation.PerIteration(frames);
        var systemEvents = events;

        var brute = new BruteForce(agents, areaTransforms, areaForms);
        Steady.WarmUp(output, brute.Pass);

        // Replay the same movement for the brute-force pass.
        var bruteSamples = new double[frames];
        // The first warm-up pass counts each agent already inside an area as an enter. Zeroing the
        // count here keeps the filled sets as the baseline, so only later changes are counted.
        brute.Events = 0;
        for (var f = 0; f < frames; f++)
        {
            Move();
            sw.Restart();
            brute.Pass();
            sw.Stop();
            bruteSamples[f] = sw.Elapsed.TotalMicroseconds;
        }

        var main = Stats.Median(mainThread);
        var total = Stats.Median(endToEnd);
        var bruteMedian = Stats.Median(bruteSamples);
        output.WriteLine($"distance: {main:F1} us per frame on the main thread median, p95 {Stats.Percentile(mainThread, 0.95):F1} us ({Agents} agents, {Areas} areas, {systemEvents} events)");
        output.WriteLine($"distance-chain: {Stats.Median(chain):F1} us from scheduling to completion (on a worker while the frame goes on)");
        output.WriteLine($"distance-total-cpu: {total:F1} us per frame median, p95 {Stats.Percentile(endToEnd, 0.95):F1} us (main thread plus the chain, the main thread waiting for it)");
        output.WriteLine($"distance-brute-force: {bruteMedian:F1} us per frame median ({brute.Events} events)");
        output.WriteLine($"distance-speedup: {bruteMedian / main:F1} x brute force on the main thread, {bruteMedian / total:F1} x in total CPU");
        output.WriteLine($"distance-allocated: {allocated.Thread:F0} B/frame (main thread), {allocated.All:F0} B/frame all threads");
    }

    private static Vector3 RandomPoint(Random rng) =>
        new(((float)rng.NextDouble() - 0.5f) * World, (float)rng.NextDouble() * 2f, ((float)rng.NextDouble() - 0.5f) * World);

    /// <summary>Every agent against every area on the main thread, then the enter and leave sets per area.</summary>
    private sealed class BruteForce
    {
        private readonly Transform[] _agents;
        private readonly Transform[] _areas;
        private readonly AreaFormType[] _forms;
        private readonly Vector3[] _positions;
        /// <summary>
        /// One set per area, holding the agent indices found inside on the last pass; it must
        /// survive between passes for enters and leaves to be detected.
        /// </summary>
        private readonly HashSet<int>[] _previous;
        private readonly HashSet<int> _current = new();

        public BruteForce(Transform[] agents, Transform[] areas, AreaFormType[] forms)
        {
            _agents = agents;
            _areas = areas;
            _forms = forms;
            _positions = new Vector3[agents.Length];
            _previous = areas.Select(_ => new HashSet<int>()).ToArray();
        }

        public int Events { get; set; }

        public void Pass()
        {
            // Reads each transform once per pass, so the inner loop runs on a plain array instead
            // of 200 reads per agent.
            for (var i = 0; i < _agents.Length; i++)
            {
                _positions[i] = _agents[i].Position;
            }

            for (var b = 0; b < _areas.Length; b++)
            {
                var t = _areas[b];
                var centre = t.Position;
                var size = t.LocalScale;
                var rotation = t.Rotation;
                // The area's local axes in world space. The dot product of an offset with each one
                // gives the offset in the box's own frame.
                var c0 = Vector3.Transform(Vector3.UnitX, rotation);
                var c1 = Vector3.Transform(Vector3.UnitY, rotation);
                var c2 = Vector3.Transform(Vector3.UnitZ, rotation);
                // Squared radius from the X scale as diameter: scale 8 gives 16, a radius of 4.
                // Comparing squares avoids a square root per pair.
                var r2 = size.X * size.X * 0.25f;
                var half = size * 0.5f;
                _current.Clear();
                for (var i = 0; i < _positions.Length; i++)
                {
                    var d = _positions[i] - centre;
                    // Points on the boundary count as inside. For a box with half sizes (5, 2, 3)
                    // turned 90 degrees about Y, the offset (0, 0, 4.5) lies along its local X and
                    // passes, while unturned it would fail against 3.
                    var inside = _forms[b] == AreaFormType.Sphere
                        ? d.LengthSquared() <= r2
                        : MathF.Abs(Vector3.Dot(c0, d)) <= half.X && MathF.Abs(Vector3.Dot(c1, d)) <= half.Y && MathF.Abs(Vector3.Dot(c2, d)) <= half.Z;
                    if (inside)
                    {
                        _current.Add(i);
                    }
                }

                var previous = _previous[b];
                // In current but not in previous is an enter, and the loop after this finds the
                // leaves. Previous {1, 2} and current {2, 3} add two events: 3 enters and 1
                // leaves.
                foreach (var s in _current)
                {
                    if (!previous.Contains(s))
                    {
                        Events++;
                    }
                }

                foreach (var s in previous)
                {
                    if (!_current.Contains(s))
                    {
                        Events++;
                    }
                }

                // Copies the contents, because _current is one set reused for the next area. This
                // must follow both comparisons, which still need the old members.
                previous.Clear();
                foreach (var s in _current)
                {
                    previous.Add(s);
                }
            }
        }
    }
}

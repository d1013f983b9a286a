/*
 * Runs a fixed set of queries from eight threads and checks their answers as text. The constructor
 * builds a seeded scene and stores the queries as delegates whose arguments are already drawn, so
 * running one again on an unchanged world must give the same string. One test compares threaded
 * answers with serial ones between steps, through RunOnThreads; the other queries during steps,
 * where no fixed answer exists, and looks only for exceptions and repeated names. Names and Hit
 * produce the strings, so their format is part of what is compared.
 */
using System.Numerics;
using System.Text;
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

/// <summary>
/// Queries from many threads at once between steps must give exactly the answers of the same queries run one
/// after another. The fixture mixes static, sleeping, moving and kinematic bodies, triggers and several layers.
/// The main thread takes part, as it does when it waits on a job batch, and keeps making changes that its own
/// next query pushes into the world while the other threads are querying.
/// </summary>
public sealed class QueryThreadingTests : IDisposable
{
    /// <summary>
    /// Counts the main thread, so seven workers are started beside it.
    /// </summary>
    private const int Threads = 8;
    private const int QueryCount = 1500;

    private readonly PhysicsScene _s = new();
    private readonly List<Func<PhysicsWorld, string>> _queries = new();

    public QueryThreadingTests()
    {
        _s.Ground();
        // Fixed seeds here and for the queries make the scene and the query list the same on each
        // run.
        var random = new Random(7);
        for (var i = 0; i < 120; i++)
        {
            var p = new Vector3(random.NextSingle() * 30f - 15f, 0.5f + random.NextSingle() * 3f, random.NextSingle() * 30f - 15f);
            switch (i % 4)
            {
                case 0:
                    var box = _s.StaticCollider<BoxCollider>($"Static{i}", p, layer: i % 3);
                    box.Size = new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 0.5f + random.NextSingle());
                    // Every third static box is a trigger: i = 0, 12, 24 and so on, ten in all.
                    box.IsTrigger = i % 12 == 0;
                    break;
                case 1:
                    _s.Sphere(p, 0.3f + random.NextSingle() * 0.4f, name: $"Ball{i}");
                    break;
                case 2:
                    var crate = _s.Box(p, new Vector3(0.8f), name: $"Crate{i}", layer: 1 + i % 2);
                    // Half the crates are kinematic: i = 2 and 10 are, i = 6 and 14 are not.
                    crate.IsKinematic = i % 8 == 2;
                    break;
                default:
                    _s.StaticCollider<CapsuleCollider>($"Post{i}", p, layer: 2);
                    break;
            }
        }

        // Let most bodies fall and settle: the tree then holds sleeping, awake and static proxies.
        _s.Steps(90);

        var q = new Random(11);
        for (var i = 0; i < QueryCount; i++)
        {
            var at = new Vector3(q.NextSingle() * 34f - 17f, q.NextSingle() * 4f, q.NextSingle() * 34f - 17f);
            // Subtracting 0.6 from y tilts the directions slightly downward, with y between -0.6
            // and 0.4 before normalizing, towards where the bodies lie.
            var dir = Vector3.Normalize(new Vector3(q.NextSingle() - 0.5f, q.NextSingle() - 0.6f, q.NextSingle() - 0.5f));
            var r = 0.2f + q.NextSingle() * 2f;
            // About one query in four is limited to a single layer from 0 to 2; the others see all
            // layers.
            var mask = q.Next(4) == 0 ? 1 << q.Next(3) : PhysicsWorld.AllLayers;
            var triggers = q.Next(2) == 0 ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
            // The kind is chosen now, from i, while the lambda keeps this iteration's own at, dir,
            // r, mask and triggers. No random number is drawn when a query runs, which is what
            // makes it repeatable.
            _queries.Add((i % 8) switch
            {
                0 => w => Names(w.OverlapSphere(at, r, mask, triggers)),
                1 => w =>
                {
                    // Allocated inside the lambda, because the same query can run on several
                    // threads at once and a shared buffer would mix their results.
                    var buffer = new Collider[64];
                    var n = w.OverlapSphereNonAlloc(at, r, buffer, mask, triggers);
                    return Names(buffer.Take(n));
                },
                2 => w => Names(w.OverlapBox(at, new Vector3(r, r * 0.5f, r), Quat.Euler(0f, r * 40f, 0f), mask, triggers)),
                3 => w => Names(w.OverlapCapsule(at, at + dir * 2f, r * 0.5f, mask, triggers)),
                4 => w => w.Raycast(at, dir, out var hit, 40f, mask, triggers) ? Hit(hit) : "-",
                5 => w => string.Join(";", w.RaycastAll(at, dir, 40f, mask, triggers).Select(Hit)),
                6 => w => w.SphereCast(at, r * 0.5f, dir, out var hit, 40f, mask, triggers) ? Hit(hit) : "-",
                _ => w => string.Join(";", w.SphereCastAll(at, r * 0.5f, dir, 20f, mask, triggers).Select(Hit)) + "|"
                    + (w.CapsuleCast(at, at + Vector3.UnitY, r * 0.3f, dir, out var cap, 30f, mask, triggers) ? Hit(cap) : "-"),
            });
        }
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Queries_on_many_threads_between_steps_match_serial_answers()
    {
        var world = _s.World;
        var expected = _queries.Select(query => query(world)).ToArray();
        // Guards against an empty comparison: overlap answers end each name with a comma, so at
        // least one query must have found something.
        Assert.Contains(expected, e => e.Length > 1 && e.Contains(','));

        var bodies = new List<Rigidbody>();
        _s.Host.Host.Scenes.Active.FindObjectsOfType(bodies);
        for (var round = 0; round < 6; round++)
        {
            // Every 100 queries the main thread makes changes that move nothing; its next query pushes them into
            // the world (re-inserting every body's tree proxy) while the other threads are querying.
            var mismatches = RunOnThreads(world, expected, k =>
            {
                // Runs at k = 0, 100, up to 1400, so 15 times a round, and raises each mass by a
                // factor of about 1.16 per round. Mass does not affect a query's answer, so
                // expected stays valid.
                if (k % 100 == 0)
                {
                    foreach (var rb in bodies)
                    {
                        rb.Mass *= 1.01f;
                    }
                }
            });
            Assert.True(mismatches.Length == 0, $"round {round}: {mismatches.Length} answers differ, e.g. {string.Join(" / ", mismatches.Take(3))}");

            // Move things and step, so the next round queries a changed tree.
            foreach (var rb in bodies)
            {
                if (!rb.IsKinematic)
                {
                    rb.AddForce(new Vector3(0f, 3f, 1f), ForceMode.VelocityChange);
                }
            }

            // The workers have been joined by now, so the step and the serial pass that renews the
            // expected answers run alone.
            _s.Steps(5);
            expected = _queries.Select(query => query(world)).ToArray();
        }
    }

    [Fact]
    public void Queries_on_other_threads_while_the_main_thread_steps_wait_for_the_step_and_never_see_a_torn_tree()
    {
        var world = _s.World;
        var bodies = new List<Rigidbody>();
        _s.Host.Host.Scenes.Active.FindObjectsOfType(bodies);
        var faults = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Shared by all the workers; the volatile read and write make sure they see the change and
        // leave their loops.
        var stop = 0;
        var threads = Enumerable.Range(0, Threads - 1).Select(t => new Thread(() =>
        {
            // Spreads the workers over the query list so that they run different kinds of query at
            // the same time.
            var k = t * 131;
            while (Volatile.Read(ref stop) == 0)
            {
                var query = _queries[k++ % _queries.Count];
                try
                {
                    var answer = query(world);
                    var names = answer.Split(',', StringSplitOptions.RemoveEmptyEntries);
                    // An overlap answer such as "A,B,B," splits into three parts with two distinct
                    // names and is reported: a collider was returned twice.
                    if (names.Length != names.Distinct().Count())
                    {
                        faults.Add("duplicate hits: " + answer);
                    }
                }
                catch (Exception e)
                {
                    // An exception that escaped a thread would end the test process, so it is
                    // recorded as a fault instead.
                    faults.Add(e.GetType().Name);
                }
            }
        })).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        for (var step = 0; step < 120; step++)
        {
            foreach (var rb in bodies)
            {
                // Twelve upward kicks over 120 steps keep the bodies moving, so the tree keeps
                // changing under the queries.
                if (!rb.IsKinematic && step % 10 == 0)
                {
                    rb.AddForce(new Vector3(0f, 4f, 0f), ForceMode.VelocityChange);
                }
            }

            _s.Steps(1);
        }

        // Stop first, then join, then read the faults, so that no worker is still adding to them.
        Volatile.Write(ref stop, 1);
        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.True(faults.IsEmpty, $"{faults.Count} faults, e.g. {string.Join(" / ", faults.Take(3))}");
    }

    /// <summary>
    /// Runs the whole query list on each thread and returns a text for each answer that differs
    /// from expected. The callback runs on the calling thread only, before each of its queries.
    /// </summary>
    private string[] RunOnThreads(PhysicsWorld world, string[] expected, Action<int> betweenMainThreadQueries)
    {
        var mismatches = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Holds the threads until all eight have arrived, the last being the caller's own Run
        // below. It is disposed only on return, after the joins.
        using var start = new Barrier(Threads);
        var threads = new Thread[Threads - 1];
        void Run(int offset, Action<int>? between)
        {
            start.SignalAndWait();
            for (var k = 0; k < _queries.Count; k++)
            {
                between?.Invoke(k);
                // Each thread covers every query once, from its own starting point: with offset
                // 97, k = 1450 wraps to query 47.
                var i = (k + offset) % _queries.Count;
                string answer;
                try
                {
                    answer = _queries[i](world);
                }
                catch (Exception e)
                {
                    // The type name matches no expected answer, so a throwing query shows up as a
                    // mismatch.
                    answer = e.GetType().Name;
                }

                if (answer != expected[i])
                {
                    mismatches.Add($"#{i}: '{answer}' not '{expected[i]}'");
                }
            }
        }

        // The calling (main) thread takes part, as it does when it waits on a job batch.
        for (var t = 0; t < threads.Length; t++)
        {
            // A local of the loop body, so each lambda captures its own value; capturing t would
            // share one changing variable.
            var offset = (t + 1) * 97;
            threads[t] = new Thread(() => Run(offset, null));
            threads[t].Start();
        }

        Run(0, betweenMainThreadQueries);

        foreach (var thread in threads)
        {
            thread.Join();
        }

        return mismatches.ToArray();
    }

    /// <summary>
    /// Sorts by name so that the order in which the tree yields colliders does not matter.
    /// Duplicates are kept, which the stepping test relies on.
    /// </summary>
    private static string Names(IEnumerable<Collider> colliders)
    {
        var sb = new StringBuilder();
        foreach (var name in colliders.Select(c => c.Name).Order(StringComparer.Ordinal))
        {
            sb.Append(name).Append(',');
        }

        return sb.ToString();
    }

    /// <summary>
    /// Four decimals are compared, so a hit must agree in both collider and distance.
    /// </summary>
    private static string Hit(RaycastHit hit) => $"{hit.Collider.Name}@{hit.Distance:F4}";
}

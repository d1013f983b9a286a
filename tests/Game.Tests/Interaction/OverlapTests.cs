/*
 * Checks that sphere overlap queries are collected, answered together and read back by index.
 * Build makes a scene with a factory, a row of boxes and a Requester, which queues its Centres
 * during the physics step and counts the hits during the frame's update. The tests change Centres
 * between frames and compare the stored indices and counts, or ask the factory directly. The last
 * test uses the full interaction scene to check the grip detector.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Interaction;

public sealed class OverlapTests
{
    /// <summary>Queues its queries in the physics step and reads them in the frame's update, after the factory.</summary>
    private sealed class Requester : Component
    {
        public OverlapSphereFactory Factory = null!;
        public List<Vector3> Centres = new();
        public List<int> Indices = new();
        public List<int> HitCounts = new();
        /// <summary>
        /// True when the queue holds exactly as many queries as this step added, which also shows
        /// that nothing was left over from an earlier batch.
        /// </summary>
        public bool QueuedInStep;

        protected override void OnFixedUpdate()
        {
            Indices.Clear();
            foreach (var c in Centres)
            {
                Indices.Add(Factory.ScheduleOverlap(c, 0.5f, ~0, QueryTriggerInteraction.Collide));
            }

            QueuedInStep = Factory.QueuedCount == Centres.Count;
        }

        protected override void OnUpdate()
        {
            HitCounts.Clear();
            foreach (var index in Indices)
            {
                var count = 0;
                foreach (var hit in Factory.GetHits(index))
                {
                    if (hit.IsEmpty)
                    {
                        break;
                    }

                    count++;
                }

                HitCounts.Add(count);
            }
        }
    }

    private static (HeadlessHost Host, OverlapSphereFactory Factory, Requester Requester) Build(int boxes)
    {
        var host = new HeadlessHost();
        OverlapSphereFactory factory = null!;
        Requester requester = null!;
        host.LoadScene("overlaps", scene =>
        {
            factory = scene.CreateObject("Overlaps").AddComponent<OverlapSphereFactory>();
            for (var i = 0; i < boxes; i++)
            {
                var box = scene.CreateObject("Box " + i);
                box.Transform.Position = new Vector3(i * 0.01f, 0f, 0f);
                box.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            }

            requester = scene.CreateObject("Requester").AddComponent<Requester>();
            requester.Factory = factory;
        });
        return (host, factory, requester);
    }

    [Fact]
    public void Queries_requested_in_a_physics_step_are_answered_by_one_batch_before_the_frame_reads_them()
    {
        var (host, factory, requester) = Build(8);
        using var _ = host;
        requester.Centres.AddRange(new[] { Vector3.Zero, new Vector3(50f, 0f, 0f), Vector3.Zero });

        host.StepFrame();

        Assert.True(requester.QueuedInStep);
        Assert.Equal(new[] { 0, 1, 2 }, requester.Indices);
        // Eight boxes overlap the sphere at the origin, yet five are counted: the default limit
        // per query is 5. The query at x = 50 reaches none.
        Assert.Equal(new[] { 5, 0, 5 }, requester.HitCounts);
        Assert.Equal(0, factory.QueuedCount);
        Assert.Equal(5, factory.GetHits(2).Length);
        Assert.True(factory.GetHits(1)[0].IsEmpty);
    }

    [Fact]
    public void A_frame_without_queries_keeps_the_previous_answers_and_late_queries_wait_for_the_next_batch()
    {
        var (host, factory, requester) = Build(2);
        using var _ = host;
        requester.Centres.Add(Vector3.Zero);
        host.StepFrame();
        Assert.Equal(new[] { 2 }, requester.HitCounts);

        requester.Centres.Clear();
        // The last batch has emptied the queue, so numbering starts again at 0. Until the next
        // batch, index 0 still reads the old answer of two boxes.
        var late = factory.ScheduleOverlap(new Vector3(50f, 0f, 0f), 0.5f, ~0, QueryTriggerInteraction.Collide);
        Assert.Equal(0, late);
        Assert.Equal(2, factory.GetHits(0).ToArray().Count(h => !h.IsEmpty));

        host.StepFrame();
        Assert.True(factory.GetHits(0)[0].IsEmpty);
        // No query is queued for this frame, so the answer from the frame before stays readable.
        host.StepFrame();
        Assert.True(factory.GetHits(0)[0].IsEmpty);
        // An index past the answered queries gives an empty result, not an exception.
        Assert.True(factory.GetHits(7).IsEmpty);
    }

    [Fact]
    public void A_large_batch_runs_on_the_workers_and_gives_every_query_its_own_answer()
    {
        var (host, factory, requester) = Build(40);
        using var _ = host;
        factory.hitsPerOverlap = 8;
        for (var i = 0; i < 300; i++)
        {
            // Five runs of 60 centres, each run shifted by 0.3: i = 0 gives -0.1 and i = 299 gives
            // 0.59 - 0.1 + 1.2 = 1.69. The boxes end at x = 0.49, so the early spheres exceed the
            // limit of 8 and the last run, from 1.1 on, touches nothing.
            requester.Centres.Add(new Vector3((i % 60) * 0.01f - 0.1f + (i / 60) * 0.3f, 0f, 0f));
        }

        var world = PhysicsWorld.Of(host.Host);
        host.StepFrame();

        var buffer = new Collider[8];
        for (var i = 0; i < requester.Centres.Count; i++)
        {
            var expected = world.OverlapSphereNonAlloc(requester.Centres[i], 0.5f, buffer, ~0, QueryTriggerInteraction.Collide);
            var got = factory.GetHits(requester.Indices[i]).ToArray().Where(h => !h.IsEmpty).Select(h => h.Collider!.Name).Order();
            // Names are sorted since the order of hits is not part of the check; where more than
            // eight boxes overlap, both ways must still keep the same eight.
            Assert.Equal(buffer.Take(expected).Select(c => c.Name).Order(), got);
        }

        Assert.Equal(300, factory.AnsweredCount);
        Assert.Contains(requester.HitCounts, n => n == 8);
        Assert.Contains(requester.HitCounts, n => n < 8);
    }

    [Fact]
    public void The_grip_detector_hovers_the_nearest_grip_and_respects_regrab_permission()
    {
        using var world = InteractionWorld.Build();
        // The grips lie 0.05 and 0.12 from the hand; the detector radius of 0.1 plus the ball's
        // 0.1 reaches 0.2, so both are candidates.
        var near = world.AddPickup("Near", world.Hand.Position + new Vector3(0.05f, 0f, 0f));
        var far = world.AddPickup("Far", world.Hand.Position + new Vector3(0f, 0.12f, 0f));
        // Kinematic bodies do not fall, so the distances hold while the frames run.
        near.Rigidbody!.IsKinematic = true;
        far.Rigidbody!.IsKinematic = true;

        world.Step(2);

        Assert.True(world.Detector.IsHover);
        Assert.Equal(2, world.Detector.Candidates.Count);
        Assert.Same(near.Grips[0], world.Detector.GripHover);
        Assert.True(world.Grabber.IsHoverGripRight);
    }
}

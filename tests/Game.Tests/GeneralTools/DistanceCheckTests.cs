/*
 * Steps a headless scene frame by frame to check how a distance check system pairs agents with
 * areas and reports enters and leaves. Each test places areas and agents through the fixture,
 * moves, disables or destroys them, and compares the recorded strings with an expected list. A
 * movement is sampled in the next frame and reported in the one after, so two steps are the least
 * that can show its event. Registrations and removals are queued as well, which is why tests step
 * before they read counts or slots.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class DistanceCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no scene, slot or event
    /// carries over between cases.
    /// </summary>
    private readonly DistanceCheckFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Events_arrive_in_the_frame_after_the_movement_is_sampled()
    {
        // Diameter 4 gives a radius of 2, so x = 10 and x = 3 lie outside and x = 1 lies inside.
        var area = _f.Sphere("zone", Vector3.Zero, 4, zone: 3);
        var agent = _f.Agent("cat", new Vector3(10, 0, 0), recordOwnEvents: true);
        Assert.Empty(_f.Step(3));

        agent.Transform.Position = new Vector3(1, 0, 0);
        // The next step samples the new position and must stay silent; the step after it raises
        // the system's event first and then the agent's own.
        var sampledIn = _f.Frame + 1;
        Assert.Empty(_f.Step());
        Assert.Equal(new[] { $"{sampledIn + 1}:in:cat:zone", $"{sampledIn + 1}:own-in:cat:zone" }, _f.Step());
        Assert.Equal(new[] { area }, agent.Areas);
        Assert.True(agent.IsInArea(new AreaZoneType(3)));

        Assert.Empty(_f.Step(5));

        agent.Transform.Position = new Vector3(3, 0, 0);
        Assert.Empty(_f.Step());
        // Arguments are evaluated from left to right, so the expected strings are built before
        // Step runs and Frame + 1 names the frame about to be stepped.
        Assert.Equal(new[] { $"{_f.Frame + 1}:out:cat:zone", $"{_f.Frame + 1}:own-out:cat:zone" }, _f.Step());
        Assert.Empty(agent.Areas);
        Assert.False(agent.IsInArea(new AreaZoneType(3)));
    }

    [Fact]
    public void Events_fire_before_components_of_default_order_run()
    {
        _f.Sphere("zone", Vector3.Zero, 4);
        var agent = _f.Agent("cat", Vector3.Zero);
        var probe = _f.Host.CreateObject("probe").AddComponent<AreaProbe>();
        probe.Agent = agent;

        _f.Step(2);

        // The enter is raised in the second frame. Equality means the probe's update already saw
        // the area in that same frame; had the event come after the probe's update, the field
        // would still hold -1.
        Assert.Equal(_f.Frame, probe.FirstFrameSeeingArea);
    }

    [Fact]
    public void Per_area_every_enter_precedes_every_leave()
    {
        _f.Sphere("zone", Vector3.Zero, 4);
        var a = _f.Agent("a", Vector3.Zero);
        var b = _f.Agent("b", new Vector3(10, 0, 0));
        _f.Step(3);
        _f.Events.Clear();

        // The agents swap places in one frame. Agent a was created first, yet its leave must come
        // after b's enter, so the order is by kind of event and not by agent.
        a.Transform.Position = new Vector3(10, 0, 0);
        b.Transform.Position = Vector3.Zero;
        // Cutting after the first colon drops the frame number: "5:in:b:zone" becomes "in:b:zone".
        var events = _f.Step(2).Select(e => e[(e.IndexOf(':') + 1)..]);

        Assert.Equal(new[] { "in:b:zone", "out:a:zone" }, events);
    }

    [Fact]
    public void Overlapping_areas_report_in_slot_order_and_keep_one_zone_kind_per_area()
    {
        var first = _f.Sphere("first", Vector3.Zero, 4, zone: 2);
        _f.Sphere("second", new Vector3(1, 0, 0), 4, zone: 2);
        // Along x the first sphere covers -2 to 2 and the second -1 to 3, so 0.5 is inside both
        // and the later 2.5 only inside the second.
        var agent = _f.Agent("cat", new Vector3(0.5f, 0, 0));

        var events = _f.Step(2);
        Assert.Equal(new[] { "in:cat:first", "in:cat:second" }, events.Select(e => e[(e.IndexOf(':') + 1)..]));
        // Both areas have zone kind 2 and each contributes its own entry. Were the kinds merged
        // into one, leaving the first area would also erase the kind that the second still
        // supplies, and IsInArea would turn false too early.
        Assert.Equal(2, agent.AreaTypes.Count);

        agent.Transform.Position = new Vector3(2.5f, 0, 0);
        var left = _f.Step(2);
        Assert.Equal(new[] { "out:cat:first" }, left.Select(e => e[(e.IndexOf(':') + 1)..]));
        Assert.Single(agent.AreaTypes);
        Assert.True(agent.IsInArea(new AreaZoneType(2)));
        Assert.DoesNotContain(first, agent.Areas);
    }

    /// <summary>
    /// Each row holds a label, form, scale, rotation, the agent's offset from the area's centre,
    /// and whether that counts as inside. The quarter turn about y swings the box's z reach of 3
    /// onto world x and its x reach of 1 onto world z, so 2.9 is inside along x and outside along
    /// z. The unknown form contains nothing, not even its own centre.
    /// </summary>
    public static TheoryData<string, AreaFormType, Vector3, Quaternion, Vector3, bool> Shapes => new()
    {
        // A sphere's radius is local scale x / 2, whatever y and z are.
        { "sphere on its radius", AreaFormType.Sphere, new Vector3(4, 100, 0.01f), Quaternion.Identity, new Vector3(2, 0, 0), true },
        { "sphere beyond x/2", AreaFormType.Sphere, new Vector3(4, 100, 100), Quaternion.Identity, new Vector3(0, 2.1f, 0), false },
        // A box of scale (2, 4, 6) reaches 1, 2 and 3 along its own axes, boundaries included.
        { "box x face", AreaFormType.Box, new Vector3(2, 4, 6), Quaternion.Identity, new Vector3(1, 0, 0), true },
        { "box y face", AreaFormType.Box, new Vector3(2, 4, 6), Quaternion.Identity, new Vector3(0, 2, 0), true },
        { "box z face", AreaFormType.Box, new Vector3(2, 4, 6), Quaternion.Identity, new Vector3(0, 0, 3), true },
        { "box corner", AreaFormType.Box, new Vector3(2, 4, 6), Quaternion.Identity, new Vector3(1, 2, 3), true },
        { "box past x", AreaFormType.Box, new Vector3(2, 4, 6), Quaternion.Identity, new Vector3(1.1f, 0, 0), false },
        { "turned box along world x", AreaFormType.Box, new Vector3(2, 4, 6), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), new Vector3(2.9f, 0, 0), true },
        { "turned box along world z", AreaFormType.Box, new Vector3(2, 4, 6), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), new Vector3(0, 0, 2.9f), false },
        { "unknown form", (AreaFormType)7, new Vector3(100), Quaternion.Identity, Vector3.Zero, false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Area_shapes_follow_their_transform(string label, AreaFormType form, Vector3 scale, Quaternion rotation, Vector3 offset, bool inside)
    {
        // A centre away from the origin makes the result depend on the area's position as well as
        // its scale and rotation.
        var centre = new Vector3(5, 1, -3);
        _f.Area("zone", centre, scale, form, rotation);
        _f.Agent("cat", centre + offset);

        var events = _f.Step(2);

        // With one area and one agent, being inside yields exactly one enter event. The label is
        // shown when the row fails.
        Assert.True(inside == (events.Count == 1), label);
    }

    [Fact]
    public void Disabling_an_area_raises_leaves_for_agents_inside_and_reenabling_enters_again()
    {
        var area = _f.Sphere("zone", Vector3.Zero, 4);
        var agent = _f.Agent("cat", Vector3.Zero, recordOwnEvents: true);
        _f.Step(3);
        _f.Events.Clear();

        area.SceneObject.SetActive(false);
        var left = _f.Step(2);
        Assert.Equal(new[] { "out:cat:zone", "own-out:cat:zone" }, left.Select(e => e[(e.IndexOf(':') + 1)..]));
        Assert.Empty(agent.Areas);
        // The leave events do not keep the area registered: after these two steps its slot is gone
        // as well.
        Assert.Equal(0, _f.System.AreaCount);

        area.SceneObject.SetActive(true);
        var entered = _f.Step(2);
        Assert.Equal(new[] { "in:cat:zone", "own-in:cat:zone" }, entered.Select(e => e[(e.IndexOf(':') + 1)..]));
        Assert.Equal(new[] { area }, agent.Areas);
    }

    [Fact]
    public void Disable_then_enable_before_the_queue_runs_readds_the_area_with_empty_history()
    {
        var area = _f.Sphere("zone", Vector3.Zero, 4);
        var agent = _f.Agent("cat", Vector3.Zero);
        _f.Step(3);
        _f.Events.Clear();

        // Both calls happen between two steps, so the removal and the new registration wait in the
        // queue together. The area comes back without remembering that the cat was inside, which
        // is why a leave is followed by a fresh enter although nothing moved.
        area.SceneObject.SetActive(false);
        area.SceneObject.SetActive(true);
        var events = _f.Step(3).Select(e => e[(e.IndexOf(':') + 1)..]).ToList();

        Assert.Equal(new[] { "out:cat:zone", "in:cat:zone" }, events);
        Assert.Equal(1, _f.System.AreaCount);
        Assert.Equal(new[] { area }, agent.Areas);
    }

    [Fact]
    public void Enable_then_disable_before_the_queue_runs_registers_nothing_and_removes_no_other_area()
    {
        var keep = _f.Sphere("keep", Vector3.Zero, 4);
        _f.Agent("cat", Vector3.Zero);
        _f.Step(3);
        _f.Events.Clear();

        var flicker = _f.Sphere("flicker", Vector3.Zero, 4);
        // The new area is switched off before it ever receives a slot. Its removal must cancel the
        // pending registration and must not touch slot 0, which belongs to "keep".
        flicker.SceneObject.SetActive(false);
        _f.Step(3);

        Assert.Equal(1, _f.System.AreaCount);
        Assert.Same(keep, _f.System.GetArea(0));
        Assert.False(flicker.AddedToList);
        Assert.Empty(_f.Events);
    }

    [Fact]
    public void Disabled_agents_keep_receiving_events_and_destroyed_agents_leave_the_system()
    {
        _f.Sphere("zone", Vector3.Zero, 4);
        var agent = _f.Agent("cat", new Vector3(10, 0, 0));
        var other = _f.Agent("dog", new Vector3(10, 0, 0));
        _f.Step(2);

        // Disabling does not unregister an agent: it is still sampled at its new position and
        // still counted.
        agent.SceneObject.SetActive(false);
        agent.Transform.Position = Vector3.Zero;
        Assert.Contains(_f.Step(2), e => e.EndsWith("in:cat:zone", StringComparison.Ordinal));
        Assert.Equal(2, _f.System.AgentCount);

        // The cat is inside the zone when it is destroyed. The exact list below shows that its
        // removal raises no leave event; only the dog's enter appears.
        agent.SceneObject.Destroy();
        other.Transform.Position = Vector3.Zero;
        var events = _f.Step(3);
        Assert.Equal(1, _f.System.AgentCount);
        Assert.Equal(new[] { "in:dog:zone" }, events.Select(e => e[(e.IndexOf(':') + 1)..]));
    }

    [Fact]
    public void Agent_removal_does_not_make_the_moved_agent_seem_to_enter_or_leave()
    {
        var zone = _f.Sphere("zone", Vector3.Zero, 4);
        var far = _f.Sphere("far", new Vector3(50, 0, 0), 4);
        var a = _f.Agent("a", Vector3.Zero);
        // Stepping between the creations lets each agent be added on its own, which fixes the
        // slots as a = 0, b = 1, c = 2.
        _f.Step();
        _f.Agent("b", Vector3.Zero);
        _f.Step();
        var c = _f.Agent("c", new Vector3(50, 0, 0));
        _f.Step(3);
        Assert.Equal((0, 2), (a.ElementIndex, c.ElementIndex));
        _f.Events.Clear();

        // c moves from slot 2 into slot 0; it must not appear to enter "zone" (slot 0's history) nor leave "far".
        a.SceneObject.Destroy();
        _f.Step(4);
        Assert.Empty(_f.Events);
        Assert.Equal(0, c.ElementIndex);

        // Leaving "far" now must give exactly one event, which shows that c's inside state
        // travelled with it to slot 0. Agent b, still in slot 1, keeps its own area.
        c.Transform.Position = new Vector3(200, 0, 0);
        Assert.Equal(new[] { "out:c:far" }, _f.Step(3).Select(e => e[(e.IndexOf(':') + 1)..]));
        Assert.Equal(new[] { zone }, _f.System.GetAgent(1).Areas);
        Assert.NotNull(far);
    }

    [Fact]
    public void A_removed_agent_can_be_registered_again()
    {
        _f.Sphere("zone", Vector3.Zero, 4);
        var agent = _f.Agent("cat", new Vector3(10, 0, 0));
        var other = _f.Agent("dog", new Vector3(10, 0, 0));
        _f.Step(2);

        // The removal takes effect during the following step, after which AddedToList is false and
        // the agent can be queued again without a warning.
        _f.System.UnregisterAgent(agent);
        _f.Step();
        Assert.False(agent.AddedToList);
        Assert.Equal(1, _f.System.AgentCount);

        using var log = Log.Capture();
        _f.System.RegisterAgent(agent);
        agent.Transform.Position = Vector3.Zero;
        var events = _f.Step(3);

        Assert.Empty(log.Warnings);
        Assert.Equal(2, _f.System.AgentCount);
        Assert.Contains(events, e => e.EndsWith("in:cat:zone", StringComparison.Ordinal));
        Assert.NotNull(other);
    }

    [Fact]
    public void Duplicate_registrations_are_ignored()
    {
        var agent = _f.Agent("cat", Vector3.Zero);
        var area = _f.Sphere("zone", Vector3.Zero, 4);
        // Duplicates are tried in both states: here while the first registration is still queued,
        // and after the step when the agent and area already hold slots. One enter event at the
        // end shows that neither was listed twice.
        _f.System.RegisterAgent(agent);
        _f.System.RegisterArea(area);
        _f.Step();
        _f.System.RegisterAgent(agent);
        _f.System.RegisterArea(area);
        _f.Step(2);

        Assert.Equal((1, 1), (_f.System.AgentCount, _f.System.AreaCount));
        Assert.Single(_f.Events);
    }

    [Fact]
    public void Without_centre_updates_areas_keep_their_added_pose_unrotated()
    {
        // With this flag off, the system works from the position an area had when it was added and
        // ignores its rotation. The half extents are 1, 1 and 3, so an agent at z = 2.5 is inside
        // only if the quarter turn is left out, and moving the area to x = 100 afterwards must not
        // cause a leave.
        _f.System._isNeedCentersUpdate = false;
        var area = _f.Area("box", Vector3.Zero, new Vector3(2, 2, 6), AreaFormType.Box, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        _f.Agent("alongZ", new Vector3(0, 0, 2.5f));
        _f.Step(2);
        area.Transform.Position = new Vector3(100, 0, 0);

        var events = _f.Step(3);

        Assert.Equal(new[] { "in:alongZ:box" }, _f.Events.Select(e => e[(e.IndexOf(':') + 1)..]));
        Assert.Empty(events);
    }

    [Fact]
    public void Handlers_may_register_and_unregister_during_events()
    {
        var zone = _f.Sphere("zone", Vector3.Zero, 4);
        _f.Agent("cat", Vector3.Zero);
        DistanceCheckArea? spawned = null;
        // The handler changes the set of areas while events are being raised. The null check
        // limits it to one spawn, and comparing with the zone keeps the spawned area's own enter
        // from triggering it.
        _f.System.OnAgentInArea += (agent, area) =>
        {
            if (area == zone && spawned is null)
            {
                spawned = _f.Sphere("spawned", Vector3.Zero, 4);
                zone.SceneObject.SetActive(false);
            }
        };

        var events = _f.Step(4).Select(e => e[(e.IndexOf(':') + 1)..]).ToList();

        // Both changes take effect in later frames: first the disabled zone reports its leave,
        // then the spawned area reports its enter.
        Assert.Equal(new[] { "in:cat:zone", "out:cat:zone", "in:cat:spawned" }, events);
    }

    [Fact]
    public void Queries_reflect_the_latest_detection()
    {
        _f.Sphere("zone", Vector3.Zero, 4);
        var agent = _f.Agent("cat", Vector3.Zero);
        _f.Agent("dog", new Vector3(30, 0, 0));
        _f.Step(2);

        Assert.True(_f.System.CheckObject(agent.ElementIndex));
        // Slot 1 is the dog, 30 units away from a sphere of radius 2.
        Assert.False(_f.System.CheckObject(1));
        Assert.Equal(new[] { agent.ElementIndex }, _f.System.FindIndex(agent.ElementIndex));
        Assert.Empty(_f.System.FindIndex(1));
    }

    [Fact]
    public void Waiting_for_the_chain_between_frames_loses_no_events()
    {
        _f.Sphere("zone", Vector3.Zero, 4);
        _f.Agent("cat", Vector3.Zero);

        for (var i = 0; i < 3; i++)
        {
            // Querying after each single step touches the detection work between frames. Exactly
            // one enter at the end means that an event was neither dropped nor raised again.
            _f.Step();
            _f.System.CheckObject(0);
            _f.System.CheckAgentsUpdateJobStatus();
        }

        Assert.Single(_f.Events);
    }

    /// <summary>
    /// 1000 items over 8 workers give 125 each; 100 over 8 would give about 12, and 0 over 1 gives
    /// 0, so both are raised to 64.
    /// </summary>
    [Theory]
    [InlineData(100, 8, 64)]
    [InlineData(1000, 8, 125)]
    [InlineData(0, 1, 64)]
    public void Job_batch_size_is_at_least_64(int length, int workers, int expected)
    {
        // The worker count is static and shared with other tests, so it is put back even when the
        // assertion throws.
        var saved = Zoo.Engine.Jobs.MaxWorkerCount;
        Zoo.Engine.Jobs.MaxWorkerCount = workers;
        try
        {
            Assert.Equal(expected, DistanceCheckSystem.GetJobBatchSize(length));
        }
        finally
        {
            Zoo.Engine.Jobs.MaxWorkerCount = saved;
        }
    }

    /// <summary>
    /// The sorted list is consumed from its end, so the comparer must produce the reverse of the
    /// order wanted. Removals run from the highest slot down because a removal moves the last
    /// element into the gap: with five elements, removing slot 1 first would move element 4 there
    /// and leave the queued index 4 pointing at nothing.
    /// </summary>
    [Fact]
    public void Queue_applies_removals_highest_slot_first_then_additions()
    {
        var comparer = new DistanceCheckSystem.ElementChangeComparer();
        var changes = new List<DistanceCheckSystem.ElementChange>
        {
            new() { OperationType = DistanceCheckSystem.ElementOperationType.Remove, Index = 1 },
            new() { OperationType = DistanceCheckSystem.ElementOperationType.Add, Index = 0 },
            new() { OperationType = DistanceCheckSystem.ElementOperationType.Remove, Index = 4 },
            new() { OperationType = DistanceCheckSystem.ElementOperationType.Add, Index = 3 },
        };
        changes.Sort(comparer);

        // Called as a static method because Reverse on a List would bind to the in-place version,
        // which returns nothing.
        var applied = Enumerable.Reverse(changes).Select(c => $"{c.OperationType}{c.Index}");
        Assert.Equal(new[] { "Remove4", "Remove1", "Add0", "Add3" }, applied);
    }

    /// <summary>
    /// Remembers the first frame in which its update finds the agent inside any area; -1 means not
    /// yet, and later frames do not overwrite the value.
    /// </summary>
    private sealed class AreaProbe : Component
    {
        public DistanceCheckAgent? Agent;

        public long FirstFrameSeeingArea = -1;

        protected override void OnUpdate()
        {
            if (FirstFrameSeeingArea < 0 && Agent is { Areas.Count: > 0 })
            {
                FirstFrameSeeingArea = Time.FrameCount;
            }
        }
    }
}

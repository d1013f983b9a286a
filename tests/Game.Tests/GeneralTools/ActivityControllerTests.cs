/*
 * Tests when props fall asleep and wake, and what is saved and restored on the way. Most tests
 * build a prop with an activity controller, then move the prop, an area or the player, step frames
 * so the distance checks notice, and read the controller's state. Areas act in two ways: presence
 * areas wake a prop they touch, and zones of a given kind work through the player or a visitor
 * being in them. The last tests cover the group controller and the older controller, which follow
 * the same enter and leave pattern.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class ActivityControllerTests : IDisposable
{
    private readonly DistanceCheckFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a floating prop that depends on presence areas. It stays inactive until the caller's
    /// settings are applied, because the controller starts on activation. The recording handler
    /// notes the wake and sleep calls in order.
    /// </summary>
    private (ObjectActivityController Controller, Rigidbody Body, RecordingHandler Handler) Prop(
        Vector3 position,
        Action<ObjectActivityController>? configure = null,
        bool collectAreas = false)
    {
        var obj = _f.Host.CreateObject("prop");
        obj.SetActive(false);
        obj.Transform.Position = position;
        var body = ActivityParts.FloatingBody(obj);
        var agent = obj.AddComponent<DistanceCheckAgent>();
        agent.collectAreas = collectAreas;
        var handler = obj.AddComponent<RecordingHandler>();
        var controller = obj.AddComponent<ObjectActivityController>();
        controller.IsCatPresensDependent = true;
        configure?.Invoke(controller);
        obj.SetActive(true);
        return (controller, body, handler);
    }

    private DistanceCheckArea Presence(string name, Vector3 position, float diameter)
    {
        var area = _f.Sphere(name, position, diameter);
        area.AreaFunction = AreaFunction.ActivityPresenceArea;
        return area;
    }

    private DistanceCheckAgent Player(Vector3 position)
    {
        var obj = _f.Host.CreateObject("player");
        obj.SetActive(false);
        // The tag, camera and agent are all in place before activation. The agent collects areas,
        // so the zones the player stands in are known.
        obj.Tag = Tags.MainCamera;
        obj.Transform.Position = position;
        obj.AddComponent<Zoo.Engine.Rendering.Camera>();
        obj.AddComponent<DistanceCheckAgent>().collectAreas = true;
        obj.SetActive(true);
        return obj.GetComponent<DistanceCheckAgent>()!;
    }

    [Fact]
    public void Overlapping_wake_areas_keep_the_prop_awake_until_the_last_is_left()
    {
        Presence("a", Vector3.Zero, 4);
        Presence("b", new Vector3(1, 0, 0), 4);
        var (controller, body, handler) = Prop(Vector3.Zero, c => c.IsStayActivatedOnStart = true);
        _f.Step(3);
        Assert.Equal(2, controller.PresenceZonesCount);

        // Both areas have radius 2. At x = 2.5 the prop is 2.5 from the first centre and 1.5 from
        // the second, so one area is left and the prop must stay awake.
        controller.Transform.Position = new Vector3(2.5f, 0, 0);
        _f.Step(3);
        Assert.True(controller.IsActive);
        Assert.Equal(1, controller.PresenceZonesCount);

        controller.Transform.Position = new Vector3(10, 0, 0);
        _f.Step(3);
        Assert.False(controller.IsActive);
        // A sleeping prop is made kinematic and its velocity is cleared, so it neither moves nor
        // carries old speed into the next wake.
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // One sleep call only: leaving the first area must not have reported anything.
        Assert.Equal(new[] { "sleep" }, handler.Calls);

        controller.Transform.Position = Vector3.Zero;
        _f.Step(3);
        Assert.True(controller.IsActive);
        Assert.False(body.IsKinematic);
        Assert.False(body.IsSleeping);
        Assert.Equal(new[] { "sleep", "wake" }, handler.Calls);
    }

    /// <summary>
    /// Checks lie just before and after the delay: with 3 s the prop is awake at 2.9 and asleep at
    /// 3.1. A delay of 0 puts it to sleep by 0.02 s, and the stay-active row is still awake at 5 s.
    /// </summary>
    [Theory]
    [InlineData(3f, false, 2.9f, true)]
    [InlineData(3f, false, 3.1f, false)]
    [InlineData(1.5f, false, 1.4f, true)]
    [InlineData(1.5f, false, 1.6f, false)]
    [InlineData(0f, false, 0.02f, false)]
    [InlineData(3f, true, 5f, true)]
    public void Start_sleep_follows_the_delay_without_waiting_for_rest(float delay, bool stayActive, float checkAt, bool awake)
    {
        var (controller, body, _) = Prop(new Vector3(50, 0, 0), c =>
        {
            c.deactivateDelay = delay;
            c.IsStayActivatedOnStart = stayActive;
        });
        // The body moves the whole time, which shows that the start-up sleep does not wait for it
        // to come to rest.
        body.Velocity = new Vector3(3, 0, 0);

        _f.Host.StepSeconds(checkAt);

        Assert.Equal(awake, controller.IsActive);
        Assert.Equal(!awake, controller.IsWasOnStartForcedDeactivationCalled);
    }

    [Fact]
    public void Woken_while_waiting_for_a_rolling_body_it_stays_awake()
    {
        var area = Presence("near", Vector3.Zero, 4);
        var (controller, body, handler) = Prop(Vector3.Zero);
        _f.Step(3);
        body.Velocity = new Vector3(1, 0, 0);

        // The area is moved and not the prop, so the body keeps its own rolling motion while its
        // last presence area goes away.
        area.Transform.Position = new Vector3(20, 0, 0);
        _f.Step(3);
        Assert.True(controller.IsFallingAsleep);

        area.Transform.Position = Vector3.Zero;
        _f.Step(3);
        Assert.False(controller.IsFallingAsleep);
        body.Velocity = Vector3.Zero;
        // With the body at rest, a pending sleep that had not been cancelled would take effect
        // during these seconds.
        _f.Host.StepSeconds(4);

        Assert.True(controller.IsActive);
        // Falling asleep and being called back reports nothing: the handler hears only completed
        // changes.
        Assert.Empty(handler.Calls);
    }

    [Fact]
    public void Sleep_waits_for_every_blocker()
    {
        var obj = _f.Host.CreateObject("prop");
        var blocker = obj.AddComponent<FakeBlocker>();
        var controller = obj.AddComponent<ObjectActivityController>();

        // Even a forced sleep has to wait for the blocker, which refuses until Allow is set.
        controller.DeactivateObject(false, force: true);
        _f.Step(5);
        Assert.True(controller.IsActive);

        blocker.Allow = true;
        _f.Step();
        Assert.False(controller.IsActive);
    }

    [Fact]
    public void Articulated_prop_gets_its_joint_state_back()
    {
        var obj = _f.Host.CreateObject("arm");
        obj.SetActive(false);
        var root = obj.AddComponent<FakeJoint>();
        root.Root = true;
        root.Positions = new List<float> { 1, 2 };
        root.Velocities = new List<float> { 0.5f, 0 };
        root.XDrive = new ArticulationDrive(10, 1, 100, 0.3f, 0, -1, 1);
        var childObj = _f.Host.CreateObject("forearm", obj.Transform);
        var child = childObj.AddComponent<FakeJoint>();
        // Disabled before the first sleep, so waking must not switch on a joint that was off
        // beforehand.
        child.Enabled = false;
        var controller = obj.AddComponent<ObjectActivityController>();
        obj.SetActive(true);
        _f.Step(3);
        Assert.True(root.Enabled);

        controller.DeactivateObject(false, force: true);
        _f.Step();
        Assert.False(controller.IsActive);
        Assert.False(root.Enabled);
        Assert.False(child.Enabled);
        Assert.False(root.MatchAnchors);

        // Overwrites positions, velocities and drive while asleep, so the values checked after
        // waking can only come from what was saved when the prop went to sleep.
        root.Positions = new List<float> { 9, 9 };
        root.Velocities = new List<float>();
        root.XDrive = default;
        controller.ActivateObject();

        Assert.True(controller.IsActive);
        Assert.True(root.Enabled);
        Assert.False(child.Enabled);
        Assert.Equal(new[] { 1f, 2f }, root.Positions);
        // The saved velocities come back as well, so the arm goes on moving as it did and does not
        // restart from rest.
        Assert.Equal(new[] { 0.5f, 0f }, root.Velocities);
        Assert.Equal(new ArticulationDrive(10, 1, 100, 0.3f, 0, -1, 1), root.XDrive);
    }

    [Fact]
    public void Articulation_is_switched_off_for_one_frame_before_the_first_frame()
    {
        var obj = _f.Host.CreateObject("arm");
        obj.SetActive(false);
        var joint = obj.AddComponent<FakeJoint>();
        obj.AddComponent<ObjectActivityController>();
        obj.SetActive(true);
        var seen = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            _f.Host.StepFrame();
            seen.Add(joint.Enabled);
        }

        // The state is read after each stepped frame: off after the first, on again from the
        // second.
        Assert.Equal(new[] { false, true, true }, seen);
    }

    [Fact]
    public void Player_zones_keep_the_prop_awake_while_the_player_is_in_them()
    {
        var kind = new AreaZoneType(5);
        var zone = _f.Area("enclosure", Vector3.Zero, new Vector3(40, 10, 40), AreaFormType.Box, zone: 5);
        zone.AreaFunction = AreaFunction.GameZoneArea;
        var player = Player(new Vector3(100, 0, 0));
        var presence = Presence("presence", new Vector3(100, 0, 0), 6);
        // Attached to the player, so it moves along and IsCatNearby tells whether the player is
        // close to the prop.
        presence.Transform.SetParent(player.Transform);
        var (controller, _, _) = Prop(new Vector3(5, 0, 0), c =>
        {
            // A short start delay, so the prop is already asleep at the 0.5 s check and the wake
            // that follows is really caused by the player.
            c.deactivateDelay = 0.1f;
            c.IsCatPresensDependentByArea = true;
            c.activeAreas.Add(kind);
        }, collectAreas: true);
        _f.Host.StepSeconds(0.5f);
        Assert.False(controller.IsActive);

        // The player entering a zone of the kind wakes the prop wherever it is.
        player.Transform.Position = new Vector3(15, 0, 0);
        _f.Step(3);
        Assert.True(controller.IsActive);

        // Near the prop, then away from it but still in the zone the prop lies in: awake.
        player.Transform.Position = new Vector3(5, 0, 1);
        _f.Step(3);
        Assert.True(controller.IsCatNearby);
        // At x = 15 the player is 10 from the prop, beyond the presence area's radius of 3, but
        // still in the zone.
        player.Transform.Position = new Vector3(15, 0, 0);
        _f.Step(3);
        Assert.False(controller.IsCatNearby);
        Assert.True(controller.IsActive);

        // Leaving the last zone of the kind puts it to sleep.
        player.Transform.Position = new Vector3(100, 0, 0);
        _f.Step(3);
        Assert.False(controller.IsActive);
    }

    [Fact]
    public void Level_of_detail_shows_the_detailed_level_while_awake()
    {
        var obj = _f.Host.CreateObject("lod");
        obj.SetActive(false);
        var lod = obj.AddComponent<LodGroup>();
        var near0 = ActivityParts.Renderer(_f.Host, "near0", enabled: false);
        var near1 = ActivityParts.Renderer(_f.Host, "near1", enabled: false);
        var far = ActivityParts.Renderer(_f.Host, "far");
        lod.SetLods(new Lod(0.5f, new Renderer[] { near0, near1 }), new Lod(0.1f, new Renderer[] { far }));
        var controller = obj.AddComponent<ObjectActivityController>();
        obj.SetActive(true);

        controller.ActivateObject();
        // While awake the group is switched off so it cannot choose a level itself. Of the
        // detailed level only the second renderer is on.
        Assert.False(lod.Enabled);
        Assert.False(near0.Enabled);
        Assert.True(near1.Enabled);
        Assert.False(far.Enabled);

        controller.DeactivateObject(false, force: true);
        _f.Step();
        // Asleep, the group chooses levels again, so the renderers are all enabled and left to it.
        Assert.True(lod.Enabled);
        Assert.All(new[] { near0, near1, far }, r => Assert.True(r.Enabled));
    }

    /// <summary>
    /// The delay is left at its default, which the rows place between 3.9 and 4.1 s. With the agent
    /// inside from the start, the props stay awake past it.
    /// </summary>
    [Theory]
    [InlineData(false, 3.9f, true)]
    [InlineData(false, 4.1f, false)]
    [InlineData(true, 5f, true)]
    public void Area_based_controller_sleeps_its_props_after_its_delay(bool agentEnteredFirst, float checkAt, bool awake)
    {
        var zone = _f.Area("zone", Vector3.Zero, new Vector3(10), AreaFormType.Box, zone: 2);
        zone.AreaFunction = AreaFunction.GameZoneArea;
        var agent = _f.Agent("visitor", agentEnteredFirst ? Vector3.Zero : new Vector3(50, 0, 0));
        var props = Enumerable.Range(0, 2).Select(i =>
        {
            var p = _f.Host.CreateObject("p" + i);
            ActivityParts.FloatingBody(p);
            return p.AddComponent<ObjectActivityController>();
        }).ToList();
        var groupObj = _f.Host.CreateObject("group");
        groupObj.SetActive(false);
        var group = groupObj.AddComponent<AreaBasedActivityController>();
        group.targetAgent = agent;
        group.areaType = new AreaZoneType(2);
        group.useDelayedDeactivation = true;
        group.activityControllers.AddRange(props);
        groupObj.SetActive(true);

        _f.Host.StepSeconds(checkAt);

        Assert.All(props, p => Assert.Equal(awake, p.IsActive));
        // In the 3.9 s row this is already false while the props are still awake: the group's
        // state does not wait for the delay.
        Assert.Equal(agentEnteredFirst, group.WasActive);
    }

    [Fact]
    public void Area_based_controller_by_reference_follows_its_one_area()
    {
        var area = _f.Sphere("door", Vector3.Zero, 4);
        var agent = _f.Agent("visitor", new Vector3(50, 0, 0));
        var prop = _f.Host.CreateObject("p").AddComponent<ObjectActivityController>();
        var groupObj = _f.Host.CreateObject("group");
        groupObj.SetActive(false);
        var group = groupObj.AddComponent<AreaBasedActivityController>();
        group.targetAgent = agent;
        // Setting one area, and no zone kind, makes the group check that area by reference.
        group.targetArea = area;
        group.activityControllers.Add(prop);
        groupObj.SetActive(true);
        Assert.True(group.NeedToCheckByReference());

        // The agent has to enter first, so that the sleep checked below comes from leaving the
        // area.
        agent.Transform.Position = Vector3.Zero;
        _f.Step(3);
        agent.Transform.Position = new Vector3(50, 0, 0);
        _f.Step(3);

        Assert.False(group.WasActive);
        Assert.False(prop.IsActive);
    }

    [Fact]
    public void Older_controller_follows_areas_of_its_zone_kind()
    {
        var area = _f.Sphere("player zone", Vector3.Zero, 4, zone: 1);
        var obj = _f.Host.CreateObject("old");
        obj.SetActive(false);
        obj.Transform.Position = Vector3.Zero;
        var body = ActivityParts.FloatingBody(obj);
        obj.AddComponent<DistanceCheckAgent>();
        var controller = obj.AddComponent<ActivityController>();
        controller._playerZoneType = new AreaZoneType(1);
        controller.rigidbodies = new[] { body };
        obj.SetActive(true);
        _f.Host.StepSeconds(3.5f);
        Assert.True(controller.IsActive);
        Assert.True(controller.IsPlayerNearby);

        // Moving the area away leaves the agent outside its only zone of kind 1, and the prop
        // sleeps within three steps.
        area.Transform.Position = new Vector3(30, 0, 0);
        _f.Step(3);
        Assert.False(controller.IsActive);
        Assert.True(body.IsKinematic);
    }
}

/*
 * Tests the smaller helpers around prop activity: an area that grows with speed, renderer groups
 * that stop drawing, renderer swaps on wake and sleep, sleep thresholds and delayed animator
 * culling. Objects whose components read their settings at start are built inactive, configured
 * and then activated. The distance-check fixture supplies the host, areas and agents, and is
 * created anew for a test and disposed after it.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class ActivityCompanionTests : IDisposable
{
    private readonly DistanceCheckFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The scale is 1 + 2 * (speed / 10) squared, held at 3: speed 5 gives 1 + 2 * 0.25 = 1.5, and
    /// 25 gives the same 3 as 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 1.5f)]
    [InlineData(10f, 3f)]
    [InlineData(25f, 3f)]
    public void Area_scale_follows_the_squared_speed(float speed, float expected)
    {
        var (obj, body) = AreaChanger();
        body.Velocity = new Vector3(speed, 0, 0);

        _f.Host.StepFrames(2);

        Assert.Equal(new Vector3(expected), obj.Transform.LocalScale);
    }

    /// <summary>An area scaled from 1 to 3 over speeds 0 to 10 by the velocity of its floating body.</summary>
    private (SceneObject Obj, Rigidbody Body) AreaChanger()
    {
        var obj = _f.Host.CreateObject("area");
        // Inactive until the speed and scale limits are set, so the changer never runs with its
        // defaults.
        obj.SetActive(false);
        var body = ActivityParts.FloatingBody(obj);
        var changer = obj.AddComponent<VelocityBasedAreaChanger>();
        changer.rigidbody = body;
        changer.minScale = 1;
        changer.maxScale = 3;
        changer.minVelocity = 0;
        changer.maxVelocity = 10;
        obj.SetActive(true);
        return (obj, body);
    }

    [Fact]
    public void Area_scale_ignores_changes_below_one_hundredth()
    {
        var (obj, body) = AreaChanger();
        body.Velocity = new Vector3(5, 0, 0);
        _f.Host.StepFrame();

        // Speed 5.01 would give a scale of about 1.502, only 0.002 above the current 1.5, so the
        // old scale must stay exactly.
        body.Velocity = new Vector3(5.01f, 0, 0);
        _f.Host.StepFrame();

        Assert.Equal(new Vector3(1.5f), obj.Transform.LocalScale);
    }

    [Fact]
    public void Rendering_group_stops_drawing_after_its_delay_and_resumes_on_entry()
    {
        var area = _f.Sphere("room", Vector3.Zero, 4);
        var player = _f.Agent("player", Vector3.Zero);
        var renderer = ActivityParts.Renderer(_f.Host, "wall");
        var obj = _f.Host.CreateObject("group");
        obj.SetActive(false);
        var group = obj.AddComponent<RenderingGroupController>();
        group.renderers = new Renderer[] { renderer };
        group.distanceCheckAreas.Add(area);
        group.deactivationDelay = 2f;
        group._catAgent = player;
        obj.SetActive(true);
        _f.Step(3);

        player.Transform.Position = new Vector3(50, 0, 0);
        _f.Step(2);
        // The clock is read after the steps that let the exit be noticed, and the delay is
        // measured from here.
        var lastInside = _f.Host.Time.TimeSinceLevelLoad;
        var stoppedAt = -1f;
        for (var i = 0; i < 200 && stoppedAt < 0; i++)
        {
            _f.Host.StepFrame();
            if (renderer.ForceRenderingOff)
            {
                stoppedAt = _f.Host.Time.TimeSinceLevelLoad;
            }
        }

        // The delay is 2 s, with three frames (0.05 s) of slack for when the exit is noticed and
        // the flag is set.
        Assert.InRange(stoppedAt - lastInside, 2f - 0.001f, 2f + 3f / 60f);
        // Drawing stops through ForceRenderingOff; Enabled stays untouched, so it remains free for
        // other users of the renderer.
        Assert.True(renderer.Enabled);
        Assert.False(group.IsGroupActive);

        player.Transform.Position = Vector3.Zero;
        _f.Step(3);
        Assert.False(renderer.ForceRenderingOff);
    }

    [Fact]
    public void Rendering_group_whose_areas_are_never_entered_stops_drawing_after_the_delay()
    {
        var renderer = ActivityParts.Renderer(_f.Host, "wall");
        var obj = _f.Host.CreateObject("group");
        obj.SetActive(false);
        var group = obj.AddComponent<RenderingGroupController>();
        group.renderers = new Renderer[] { renderer };
        // No area is added, so nothing can ever enter. The checks at 0.9 s and 1.1 s lie on either
        // side of the delay.
        group.deactivationDelay = 1f;
        obj.SetActive(true);

        _f.Host.StepSeconds(0.9f);
        Assert.False(renderer.ForceRenderingOff);
        _f.Host.StepSeconds(0.2f);
        Assert.True(renderer.ForceRenderingOff);
    }

    [Fact]
    public void Shared_renderer_ends_off_after_wake_and_on_after_sleep()
    {
        var shared = ActivityParts.Renderer(_f.Host, "shared");
        var active = ActivityParts.Renderer(_f.Host, "active", enabled: false);
        var lods = _f.Host.CreateObject("lods").AddComponent<ObjectActivityLODs>();
        // The shared renderer is in both lists, so the order of the writes decides its state: the
        // inactive list has to be applied last on wake and on sleep.
        lods.renderersOnActive = new Renderer[] { shared, active };
        lods.renderersOnInactive = new Renderer[] { shared };

        lods.OnActivateObject();
        Assert.False(shared.Enabled);
        Assert.True(active.Enabled);

        lods.OnDeactivateObject();
        Assert.True(shared.Enabled);
        Assert.False(active.Enabled);
    }

    [Fact]
    public void Sleep_threshold_is_overridden_on_creation()
    {
        var obj = _f.Host.CreateObject("prop");
        obj.SetActive(false);
        var body = obj.AddComponent<Rigidbody>();
        var joint = obj.AddComponent<FakeJoint>();
        obj.AddComponent<OverrideSleepThreshold>().newThreshold = 0.2f;
        obj.SetActive(true);

        // Read without stepping a frame, so the override must happen during activation.
        Assert.Equal(0.2f, body.SleepThreshold);
        Assert.Equal(0.2f, joint.SleepThreshold);
    }

    [Fact]
    public void Animator_culling_is_set_one_second_after_the_first_frame()
    {
        var obj = _f.Host.CreateObject("animated");
        var animator = obj.AddComponent<Animator>();
        obj.AddComponent<AnimatorCullModeSetter>();

        // The checks at 0.95 s and 1.05 s enclose the one-second delay.
        _f.Host.StepSeconds(0.95f);
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, animator.CullingMode);
        _f.Host.StepSeconds(0.1f);
        Assert.Equal(AnimatorCullingMode.CullCompletely, animator.CullingMode);
    }
}

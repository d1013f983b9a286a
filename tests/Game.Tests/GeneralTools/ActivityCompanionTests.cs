using System.Numerics;
using GeneralTools;
using Zoo.Engine;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class ActivityCompanionTests : IDisposable
{
    private readonly DistanceCheckFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 1.5f)]
    [InlineData(10f, 3f)]
    [InlineData(25f, 3f)]
    public void AreaScaleFollowsTheSquaredSpeed(float speed, float expected)
    {
        var obj = _f.Host.CreateObject("area");
        obj.SetActive(false);
        var body = obj.AddComponent<FakeBody>();
        var changer = obj.AddComponent<VelocityBasedAreaChanger>();
        changer.rigidbody = body;
        changer.minScale = 1;
        changer.maxScale = 3;
        changer.minVelocity = 0;
        changer.maxVelocity = 10;
        obj.SetActive(true);
        body.Velocity = new Vector3(speed, 0, 0);

        _f.Host.StepFrames(2);

        Assert.Equal(new Vector3(expected), obj.Transform.LocalScale);
    }

    [Fact]
    public void AreaScaleIgnoresChangesBelowOneHundredth()
    {
        var obj = _f.Host.CreateObject("area");
        obj.SetActive(false);
        var body = obj.AddComponent<FakeBody>();
        var changer = obj.AddComponent<VelocityBasedAreaChanger>();
        changer.rigidbody = body;
        changer.minScale = 1;
        changer.maxScale = 3;
        changer.maxVelocity = 10;
        obj.SetActive(true);
        body.Velocity = new Vector3(5, 0, 0);
        _f.Host.StepFrame();

        body.Velocity = new Vector3(5.01f, 0, 0);
        _f.Host.StepFrame();

        Assert.Equal(new Vector3(1.5f), obj.Transform.LocalScale);
    }

    [Fact]
    public void RenderingGroupStopsDrawingAfterItsDelayAndResumesOnEntry()
    {
        var area = _f.Sphere("room", Vector3.Zero, 4);
        var player = _f.Agent("player", Vector3.Zero);
        var renderer = new FakeRenderer();
        var obj = _f.Host.CreateObject("group");
        obj.SetActive(false);
        var group = obj.AddComponent<RenderingGroupController>();
        group.renderers = new IRendererSwitch[] { renderer };
        group.distanceCheckAreas.Add(area);
        group.deactivationDelay = 2f;
        group._catAgent = player;
        obj.SetActive(true);
        _f.Step(3);

        player.Transform.Position = new Vector3(50, 0, 0);
        _f.Step(2);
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

        Assert.InRange(stoppedAt - lastInside, 2f - 0.001f, 2f + 3f / 60f);
        Assert.True(renderer.Enabled);
        Assert.False(group.IsGroupActive);

        player.Transform.Position = Vector3.Zero;
        _f.Step(3);
        Assert.False(renderer.ForceRenderingOff);
    }

    [Fact]
    public void RenderingGroupWhoseAreasAreNeverEnteredStopsDrawingAfterTheDelay()
    {
        var renderer = new FakeRenderer();
        var obj = _f.Host.CreateObject("group");
        obj.SetActive(false);
        var group = obj.AddComponent<RenderingGroupController>();
        group.renderers = new IRendererSwitch[] { renderer };
        group.deactivationDelay = 1f;
        obj.SetActive(true);

        _f.Host.StepSeconds(0.9f);
        Assert.False(renderer.ForceRenderingOff);
        _f.Host.StepSeconds(0.2f);
        Assert.True(renderer.ForceRenderingOff);
    }

    [Fact]
    public void SharedRendererEndsOffAfterWakeAndOnAfterSleep()
    {
        var shared = new FakeRenderer();
        var active = new FakeRenderer { Enabled = false };
        var lods = _f.Host.CreateObject("lods").AddComponent<ObjectActivityLODs>();
        lods.renderersOnActive = new IRendererSwitch[] { shared, active };
        lods.renderersOnInactive = new IRendererSwitch[] { shared };

        lods.OnActivateObject();
        Assert.False(shared.Enabled);
        Assert.True(active.Enabled);

        lods.OnDeactivateObject();
        Assert.True(shared.Enabled);
        Assert.False(active.Enabled);
    }

    [Fact]
    public void SleepThresholdIsOverriddenOnCreation()
    {
        var obj = _f.Host.CreateObject("prop");
        obj.SetActive(false);
        var body = obj.AddComponent<FakeBody>();
        var joint = obj.AddComponent<FakeJoint>();
        obj.AddComponent<OverrideSleepThreshold>().newThreshold = 0.2f;
        obj.SetActive(true);

        Assert.Equal(0.2f, body.SleepThreshold);
        Assert.Equal(0.2f, joint.SleepThreshold);
    }

    [Fact]
    public void AnimatorCullingIsSetOneSecondAfterTheFirstFrame()
    {
        var obj = _f.Host.CreateObject("animated");
        var animator = obj.AddComponent<FakeAnimator>();
        obj.AddComponent<AnimatorCullModeSetter>();

        _f.Host.StepSeconds(0.95f);
        Assert.False(animator.CullsCompletely);
        _f.Host.StepSeconds(0.1f);
        Assert.True(animator.CullsCompletely);
    }

    private sealed class FakeAnimator : Component, IAnimatorCulling
    {
        public bool CullsCompletely { get; private set; }

        public void CullCompletelyWhenUnseen() => CullsCompletely = true;
    }
}

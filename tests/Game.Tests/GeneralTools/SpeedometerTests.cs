/*
 * Tests speed measurement of moving and turning objects, mostly by stepping a headless host and
 * once by calling the measuring function directly. Probes share one system that stores them by
 * index, so several tests check that a probe's data stays with it when others leave or when many
 * are measured together. A probe needs one frame to record its position before a second frame can
 * yield a speed, hence the StepFrame before each move.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class SpeedometerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private SpeedometerSystem _system = null!;

    public SpeedometerTests()
    {
        // The system is created while the scene loads, so it is in place before a test adds its
        // first probe.
        _host.LoadScene("speed", scene => _system = TestScene.WithDispatcher(scene).Bind(scene.CreateObject("SpeedometerSystem").AddComponent<SpeedometerSystem>()));
    }

    public void Dispose() => _host.Dispose();

    private Speedometer Probe(string name, Vector3 position)
    {
        var obj = _host.CreateObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<Speedometer>();
    }

    [Fact]
    public void Linear_speed_uses_the_fixed_step_whatever_the_frame_time()
    {
        var probe = Probe("p", Vector3.Zero);
        Assert.Equal(0, probe.WorldLinearSpeed);
        // Half time scale makes the frame time differ from the fixed step, so the test can tell
        // which of them the division uses.
        _host.Time.TimeScale = 0.5f;
        _host.StepFrame();

        probe.Transform.Position = new Vector3(0.1f, 0, 0);
        _host.StepFrame();

        // 0.1 m over the fixed 1/60 s is 6 m/s. Dividing by the scaled frame time of 1/120 s would
        // give 12.
        Assert.Equal(6f, probe.WorldLinearSpeed, 3);
        Assert.Equal(6f, probe.LocalLinearSpeed, 3);
        Assert.Equal(Vector3.UnitX, probe.DirectionGlobal);
    }

    [Fact]
    public void Turning_ninety_degrees_in_two_hundredths_of_a_second()
    {
        var data = new SpeedometerData { PreviousWorldRotation = Quaternion.Identity, PreviousLocalRotation = Quaternion.Identity, PreviousTime = 1f };
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        // Angular speed comes from the time stamps, not the fixed step: 90 degrees over 1.02 -
        // 1.00 = 0.02 s is 4500 degrees per second, whereas 1/60 s would give 5400.
        SpeedometerJob.Measure(ref data, Vector3.Zero, Vector3.Zero, turned, turned, 1f / 60f, 1.02f);

        Assert.Equal(4500f, data.WorldAngularSpeed, 0);
        Assert.Equal(4500f, data.OriginAngularSpeed, 0);
        Assert.Equal(4500f, data.LocalAngularSpeed, 0);
        Assert.True(Vector3.Distance(Vector3.UnitY, data.AxisAngularSpeed) < 1e-4f);
        Assert.True(data.IsValid);

        // Standing still: zero speeds, the origin speed and axis of the last turn stay.
        SpeedometerJob.Measure(ref data, Vector3.Zero, Vector3.Zero, turned, turned, 1f / 60f, 1.04f);
        Assert.Equal(0f, data.WorldAngularSpeed);
        Assert.Equal(0f, data.WorldLinearSpeed);
        Assert.Equal(4500f, data.OriginAngularSpeed, 0);
        Assert.True(Vector3.Distance(Vector3.UnitY, data.AxisAngularSpeed) < 1e-4f);
    }

    [Fact]
    public void Probes_read_zero_until_measured_and_while_disabled()
    {
        var probe = Probe("p", Vector3.Zero);
        _host.StepFrame();
        probe.Transform.Position = new Vector3(1, 0, 0);
        _host.StepFrame();
        Assert.True(probe.WorldLinearSpeed > 0);

        probe.SceneObject.SetActive(false);
        Assert.Equal(0, probe.WorldLinearSpeed);
        probe.SceneObject.SetActive(true);
        // Enabling the probe again does not bring back the old speed; it reads zero until it is
        // measured anew.
        Assert.Equal(0, probe.WorldLinearSpeed);
    }

    [Fact]
    public void Removing_the_first_of_three_moves_the_third_without_a_gap()
    {
        var a = Probe("a", Vector3.Zero);
        Probe("b", Vector3.Zero);
        var c = Probe("c", Vector3.Zero);
        _host.StepFrame();
        c.Transform.Position = new Vector3(0.1f, 0, 0);
        _host.StepFrame();
        var before = c.WorldLinearSpeed;

        // Disabling a removes it from slot 0, and the last probe, c, is moved from slot 2 into the
        // hole.
        a.SceneObject.SetActive(false);

        Assert.Equal(0, c.ElementIndex);
        Assert.Equal(2, _system.Count);
        // The measured speed has to travel with c, so it is read before any further frame.
        Assert.Equal(before, c.WorldLinearSpeed);
        c.Transform.Position = new Vector3(0.2f, 0, 0);
        _host.StepFrame();
        // The previous position must move too: from 0.1 to 0.2 gives 6, while a's old position at
        // the origin would give 12.
        Assert.Equal(6f, c.WorldLinearSpeed, 3);
    }

    [Fact]
    public void Many_probes_are_measured_in_parallel_batches()
    {
        // The start positions differ along x, so a probe paired with another's data would show a
        // speed far from 6.
        var probes = Enumerable.Range(0, 300).Select(i => Probe("p" + i, new Vector3(i, 0, 0))).ToList();
        _host.StepFrame();
        foreach (var p in probes)
        {
            p.Transform.Position += new Vector3(0, 0.1f, 0);
        }

        _host.StepFrame();

        Assert.All(probes, p => Assert.Equal(6f, p.WorldLinearSpeed, 3));
    }

    [Fact]
    public void Local_probe_accumulates_slow_drift()
    {
        var local = _host.CreateObject("local").AddComponent<SpeedometerLocal>();
        var text = new DebugText();
        local._worldLinearSpeedDebug = text;
        var readings = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            // Each step is only 4 micrometres. The first two readings stay zero and the third does
            // not, so small moves add up against an older position instead of being dropped frame
            // by frame.
            local.Transform.Position += new Vector3(0.000004f, 0, 0);
            _host.StepFrame();
            readings.Add(local.WorldLinearSpeed);
        }

        Assert.Equal(new[] { 0f, 0f }, readings.Take(2));
        Assert.True(readings[2] > 0);
        Assert.Equal(readings[2].ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
    }

    private sealed class DebugText : IDebugText
    {
        public string Text { get; set; } = string.Empty;
    }
}

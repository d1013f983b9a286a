/*
 * Runs small scene tools inside a headless game and checks what they log, draw or change. The
 * constructor loads an empty scene and then registers a recorder as the debug-draw service, so a
 * line drawn by the ruler can be read back as data. The other tests step the host's frames by
 * hand, which makes elapsed time exact. Dispose ends the host after each test.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class MeasuringToolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LineRecorder _lines = new();

    public MeasuringToolTests()
    {
        _host.LoadScene("tools", _ => { });
        _host.Host.SetService<IDebugDraw>(_lines);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Ruler_logs_the_distance_and_draws_a_red_line()
    {
        var ruler = _host.CreateObject("ruler").AddComponent<Ruller>();
        ruler.startPoint = _host.CreateObject("a").Transform;
        ruler.endPoint = _host.CreateObject("b").Transform;
        ruler.endPoint.Position = new Vector3(0, 0, 3);
        using var log = Log.Capture();

        ruler.DrawLine();

        Assert.Contains("Distance: 3", log.Messages(LogLevel.Info));
        Assert.Equal((Vector3.Zero, new Vector3(0, 0, 3), new Color(1, 0, 0, 1), 5f), Assert.Single(_lines.Lines));
    }

    [Fact]
    public void Ruler_without_an_end_point_only_logs_the_error()
    {
        var ruler = _host.CreateObject("ruler").AddComponent<Ruller>();
        ruler.startPoint = _host.CreateObject("a").Transform;
        using var log = Log.Capture();

        ruler.DrawLine();

        // Assert.Single also rules out a second error from the same call.
        Assert.Equal("Start or End point is not assigned.", Assert.Single(log.Errors));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void Time_slider_sets_the_time_scale()
    {
        var slider = _host.CreateObject("slider").AddComponent<TimeSlider>();
        slider.SetTime(0);
        // With the scale at 0 the clock must stand still however many frames run, so the reading
        // is compared exactly.
        var before = _host.Time.Time;
        _host.StepFrames(5);
        Assert.Equal(before, _host.Time.Time);

        slider.SetTime(1);
        _host.StepFrames(6);
        // Six frames of 1/60 s add 0.1 s at scale 1.
        Assert.Equal(before + 0.1f, _host.Time.Time, 4);
    }

    [Fact]
    public void Area_resizer_grows_its_area_after_three_seconds()
    {
        var obj = _host.CreateObject("area");
        // The object stays inactive until _finishScale is set, so activation already finds the
        // target of 4.
        obj.SetActive(false);
        obj.AddComponent<AreaResizer>()._finishScale = new Vector3(4);
        obj.SetActive(true);

        _host.StepSeconds(2.9f);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        // This brings the total to 6.1 s after activation, by which time the growth must have
        // ended exactly on the target.
        _host.StepSeconds(3.2f);
        Assert.Equal(new Vector3(4), obj.Transform.LocalScale);
    }

    private sealed class LineRecorder : IDebugDraw
    {
        public List<(Vector3, Vector3, Color, float)> Lines { get; } = new();

        public void Line(Vector3 start, Vector3 end, Color color, float duration) => Lines.Add((start, end, color, duration));

        public void WireSphere(Vector3 center, float radius, Color color)
        {
        }

        public void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
        {
        }
    }
}

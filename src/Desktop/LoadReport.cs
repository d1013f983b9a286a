using System.Diagnostics;
using System.Runtime;
using Zoo.Engine;

namespace Zoo.Desktop;

/// <summary>
/// After the first frame of every newly loaded scene: logs how long after the process start that frame came, then
/// collects the garbage of the load at once (compacting the large-object heap), so the run's first collection
/// falls in the load rather than minutes into play.
/// </summary>
internal sealed class LoadReport
{
    private readonly GameHost _host;
    private Scene? _reported;

    public LoadReport(GameHost host) => _host = host;

    /// <summary>Called after each window frame.</summary>
    public void AfterFrame()
    {
        var scene = _host.Scenes.Active;
        if (ReferenceEquals(scene, _reported))
        {
            return;
        }

        _reported = scene;
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        var clock = Stopwatch.StartNew();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Log.Info($"[Load] First frame of {scene.Name} {sinceStart.TotalMilliseconds:0} ms after the process start; " +
            $"the load's garbage collected in {clock.Elapsed.TotalMilliseconds:0} ms ({GC.GetTotalMemory(false) / (1024 * 1024)} MB in use)");
    }
}

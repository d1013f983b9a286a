using System.Diagnostics;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.Physics;

namespace Zoo.Desktop;

/// <summary>
/// A long run of the game that logs its memory: once a minute of wall time one "soak: minute N: ..." line (the
/// process's resident and anonymous memory, the managed heap by generation after a full collection, and the
/// counts of scene objects and physics bodies, plus what the shell adds), and at the end the growth from minute
/// 10 on ("soak: RSS +X MiB from minute 10 to minute N, heap +Y MiB").
/// </summary>
internal sealed class SoakRun
{
    private const int FramesPerLeg = 90;
    private static readonly Key[] Legs = [Key.W, Key.D, Key.S, Key.A];

    private readonly GameHost _host;
    private readonly int _minutes;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<Transform> _walk = new();
    private int _minute;
    private int _frame;

    public SoakRun(GameHost host, int minutes)
    {
        _host = host;
        _minutes = minutes;
        Monitor.Count("scene objects", CountObjects)
            .Count("bodies", () => PhysicsWorld.Of(_host).BodyCount)
            .Count("colliders", () => PhysicsWorld.Of(_host).ColliderCount)
            .Count("lock contentions", () => System.Threading.Monitor.LockContentionCount);
    }

    public SoakMonitor Monitor { get; } = new();

    /// <summary>Logs the sample of minute 0 (the scene just started).</summary>
    public void Start() => Log.Info(Monitor.Describe(Monitor.Take(0)));

    /// <summary>After each frame: logs a sample when a minute has passed; true once the last minute is logged.</summary>
    public bool Frame()
    {
        if (_clock.Elapsed.TotalMinutes < _minute + 1)
        {
            return false;
        }

        _minute++;
        Log.Info(Monitor.Describe(Monitor.Take(_minute)));
        if (_minute < _minutes)
        {
            return false;
        }

        Log.Info(Monitor.Summary());
        Log.Info(Monitor.Bands());
        return true;
    }

    /// <summary>
    /// The headless player's input: a square walked in the cage (W, D, S, A for a second and a half each) with a
    /// jump at each corner, fed to the input devices as a keyboard would.
    /// </summary>
    public void Walk(InputSystem input)
    {
        var devices = input.Devices;
        if (_frame % FramesPerLeg == 0)
        {
            var leg = _frame / FramesPerLeg % Legs.Length;
            devices.SetKey(Legs[(leg + Legs.Length - 1) % Legs.Length], false);
            devices.SetKey(Legs[leg], true);
            devices.TapKey(Key.Space);
        }

        _frame++;
    }

    private long CountObjects()
    {
        long count = 0;
        _walk.Clear();
        foreach (var root in _host.Scenes.Active.RootObjects)
        {
            _walk.Add(root.Transform);
        }

        while (_walk.Count > 0)
        {
            var t = _walk[^1];
            _walk.RemoveAt(_walk.Count - 1);
            count++;
            for (var i = 0; i < t.ChildCount; i++)
            {
                _walk.Add(t.GetChild(i));
            }
        }

        return count;
    }
}

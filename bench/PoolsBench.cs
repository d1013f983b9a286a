using System.Diagnostics;
using GeneralTools;
using Interaction;
using Veltrane.VR;
using Zoo.Engine;

namespace Zoo.Bench;

/// <summary>Cost of one claim and one release in a pickup pool of 1,000 instances of one kind.</summary>
internal sealed class PoolsBench : IBenchmark
{
    private const int Items = 1000;
    private const int Rounds = 200;

    public string Name => "pools";

    public void Run(TextWriter output)
    {
        output.WriteLine($"pools: {Measure(activate: false):F1} ns per claim/release ({Items} pooled items, bookkeeping only)");
        output.WriteLine($"pools-activation: {Measure(activate: true):F1} ns per claim/release ({Items} pooled items, objects switched on and off)");
    }

    private static double Measure(bool activate)
    {
        using var host = new HeadlessHost();
        var kind = new PickupTypes(1);
        PickupPooling pool = null!;
        host.LoadScene("bench", scene =>
        {
            scene.CreateObject("Dispatcher").AddComponent<PersistentUpdateService>();
            pool = scene.CreateObject("Pool").AddComponent<PickupPooling>();
            pool._poolingItemCount = new PoolingItemCount(Items, Items, false, false);
            pool._prefabs.Add(new Template("Item", o => o.AddComponent<PickupPoolingItem>()._itemType = kind));
        });

        var claimed = new PickupPoolingItem[Items];
        void Round()
        {
            for (var i = 0; i < Items; i++)
            {
                pool.TryGet(kind, out var item, activate);
                claimed[i] = item!;
            }

            for (var i = 0; i < Items; i++)
            {
                if (activate)
                {
                    claimed[i].SceneObject.SetActive(false);
                }
                else
                {
                    pool.Release(kind, claimed[i]);
                }
            }
        }

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 0.5)
        {
            Round();
        }

        var samples = new double[9];
        for (var s = 0; s < samples.Length; s++)
        {
            var watch = Stopwatch.StartNew();
            for (var r = 0; r < Rounds / 10; r++)
            {
                Round();
            }

            samples[s] = watch.Elapsed.TotalMilliseconds * 1e6 / (Rounds / 10 * Items);
        }

        Array.Sort(samples);
        return samples[samples.Length / 2];
    }
}

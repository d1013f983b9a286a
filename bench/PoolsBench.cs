/*
 * Times a pickup pool by claiming its whole stock and handing it back, once as bookkeeping and
 * once with the objects switched on and off. Run calls Measure for either mode, and Measure builds
 * its own headless host and scene, so the second pass starts on a fresh pool. Its local Round is
 * the timed unit, repeated by Steady.Measure.
 */
using GeneralTools;
using Interaction;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Bench;

/// <summary>Cost of one claim and one release in a pickup pool of 1,000 instances of one kind.</summary>
internal sealed class PoolsBench : IBenchmark
{
    private const int Items = 1000;
    private const int Rounds = 400;

    public string Name => "pools";

    public void Run(TextWriter output)
    {
        var bookkeeping = Measure(output, activate: false);
        output.WriteLine($"pools: {bookkeeping.Median:F1} ns per claim/release median, p95 {bookkeeping.P95:F1} ns ({Items} pooled items, bookkeeping only); alloc: {bookkeeping.Bytes:F0} B/round");
        var activation = Measure(output, activate: true);
        output.WriteLine($"pools-activation: {activation.Median:F1} ns per claim/release median, p95 {activation.P95:F1} ns ({Items} pooled items, objects switched on and off); alloc: {activation.Bytes:F0} B/round");
    }

    private static (double Median, double P95, double Bytes) Measure(TextWriter output, bool activate)
    {
        using var host = new HeadlessHost();
        var kind = new PickupTypes(1);
        PickupPooling pool = null!;
        host.LoadScene("bench", scene =>
        {
            var context = scene.CreateObject("Scene Context");
            context.AddComponent<SceneContext>();
            context.AddComponent<SceneInstaller>().Bind(scene.CreateObject("Dispatcher").AddComponent<PersistentUpdateService>());
            pool = scene.CreateObject("Pool").AddComponent<PickupPooling>();
            pool._poolingItemCount = new PoolingItemCount(Items, Items, false, false);
            pool._prefabs.Add(new Template("Item", o => o.AddComponent<PickupPoolingItem>()._itemType = kind));
        });

        var claimed = new PickupPoolingItem[Items];
        // Claims all 1,000 items before returning any, so a round walks the pool from full to
        // empty and back. The next round needs that full stock again.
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
                    // No Release call in this mode: the round counts on switching the object off
                    // to hand the item back.
                    claimed[i].SceneObject.SetActive(false);
                }
                else
                {
                    pool.Release(kind, claimed[i]);
                }
            }
        }

        var result = Steady.Measure(output, Rounds, Round);
        // Times arrive as milliseconds per round: 0.05 ms becomes 0.05 * 1e6 / 1000 = 50 ns per
        // item. Bytes stay per round.
        return (result.Median * 1e6 / Items, result.P95 * 1e6 / Items, result.AllBytes);
    }
}

/*
 * Builds a headless scene with an update dispatcher and a pickup pool whose counts and templates
 * the caller picks. Build sets the pool up inside the scene-load callback and publishes it through
 * Pool; tests then take items with Claim, and disposing the world disposes the host.
 */
using GeneralTools;
using Interaction;
using Veltrane.VR;
using Zoo.Engine;

namespace Zoo.Game.Tests.Interaction;

/// <summary>A headless scene with the update dispatcher and one pickup pool of two kinds.</summary>
internal sealed class PoolWorld : IDisposable
{
    public static readonly PickupTypes Banana = new(1);
    public static readonly PickupTypes Apple = new(2);

    private PoolWorld(HeadlessHost host) => Headless = host;

    public HeadlessHost Headless { get; }

    public PickupPooling Pool { get; private set; } = null!;

    public static PoolWorld Build(PoolingItemCount counts, Action<PickupPooling>? configure = null, params Template[] templates)
    {
        var world = new PoolWorld(new HeadlessHost());
        world.Headless.LoadScene("pools", scene =>
        {
            TestScene.WithDispatcher(scene);
            var pool = scene.CreateObject("Pickup Pool").AddComponent<PickupPooling>();
            pool._poolingItemCount = counts;
            // Passing even one template replaces both defaults, so a test that still needs Banana
            // or Apple must pass them too.
            pool._prefabs.AddRange(templates.Length > 0 ? templates : new[] { Item("Banana", Banana), Item("Apple", Apple) });
            // Runs after counts and prefabs are set, so it can override either.
            configure?.Invoke(pool);
            world.Pool = pool;
        });
        return world;
    }

    public static Template Item(string name, PickupTypes kind, bool canForceReuse = true) => new(name, o =>
    {
        var item = o.AddComponent<PickupPoolingItem>();
        item._itemType = kind;
        item._canForceReuse = canForceReuse;
    });

    public PickupPoolingItem Claim(PickupTypes kind, bool activate = true)
    {
        // A refused claim fails the test here, which is why the null-forgiving return holds.
        Assert.True(Pool.TryGet(kind, out var item, activate));
        return item!;
    }

    public void Dispose() => Headless.Dispose();
}

using System.Numerics;
using GeneralTools;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Bench;

/// <summary>
/// Cost of the cage's creatures: the headless zoo with its 12 bugs (beetles and moths), 10 bees round the hive and the
/// 6 flies over the dung, against the same zoo with all of them switched off, in alternating blocks of one zoo. Prints
/// the median difference per frame (budget 1.0 ms, 0.06 of a 16.7 ms frame) and the bytes a steady frame allocates.
/// </summary>
internal sealed class CreaturesBench : IBenchmark
{
    private const int Bees = 10;

    public string Name => "creatures";

    public void Run(TextWriter output)
    {
        using var zoo = new ZooCrowd();
        var pool = zoo.Host.Scene.FindObjectOfType<PickupPooling>()!;
        var bugs = zoo.Host.Scene.FindObjectOfType<BugsLifecycle>()!;
        for (var i = 0; i < 120; i++)
        {
            zoo.Frame();
        }

        var hive = zoo.Host.Scene.FindObjectOfType<Beehive>()!;
        for (var i = 0; i < Bees && pool.TryGet(PickupKind.Bees, out var item, true) && item != null; i++)
        {
            var at = hive.Transform.Position + new Vector3(0.2f * MathF.Cos(i), -0.1f, 0.2f * MathF.Sin(i));
            item.Transform.SetParent(null, true);
            item.Transform.Position = at;
            item.GetComponent<Rigidbody>()!.Position = at;
            item.GetComponent<Bee>()!.SetBeehive(hive);
        }

        var creatures = new List<SceneObject>();
        foreach (var (kind, items) in pool.GetAllItems())
        {
            if (kind.Value is (int)PickupKind.Bug or (int)PickupKind.FlyingBug or (int)PickupKind.Bees or (int)PickupKind.Flies)
            {
                creatures.AddRange(items.Where(i => i.SceneObject.ActiveSelf).Select(i => i.SceneObject));
            }
        }

        var counts = $"{Count(pool, PickupKind.Bug) + Count(pool, PickupKind.FlyingBug)} bugs, {Count(pool, PickupKind.Bees)} bees, {Count(pool, PickupKind.Flies)} flies";
        var result = Alternating.Measure(output, zoo.Frame, on =>
        {
            // Off, the lifecycle stops refilling and every creature leaves the scene; on, the same ones come back.
            bugs.SceneObject.SetActive(on);
            foreach (var creature in creatures)
            {
                creature.SetActive(on);
            }
        });
        output.WriteLine($"creatures: {result.Difference:F3} ms per frame over the plain zoo ({counts}; {result.Describe()})");
    }

    private static int Count(PickupPooling pool, PickupKind kind) => pool.GetBusyCountByType(kind);
}

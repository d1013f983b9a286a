using System.Numerics;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.World;

/// <summary>
/// The zoo's first real layout: the ground, the player's cage (the monkey zone) with climbable metal bars at the
/// front, concrete walls and a roof edge, a climbing log inside, the elephant's enclosure against the cage's +x wall
/// with a barred window between them, the toilet booth, the
/// zone boxes; the loose items come with the interaction core. The player spawns in the middle of the cage facing the bars.
/// </summary>
public static class ZooLayout
{
    /// <summary>Inside of the cage: x from -HalfWidth to +HalfWidth, z from 0 (the bars) to Depth.</summary>
    public const float HalfWidth = 5f;
    public const float Depth = 8f;
    public const float WallHeight = 4f;
    public const float WallThickness = 0.4f;
    /// <summary>
    /// Bar to bar, metres: a 0.29 m gap, which a fruit thrown straight at a face behind the bars passes with a few
    /// centimetres to spare (at 0.3 m the 0.23 m gap let a thrown apple through only within 4.5 cm of its middle),
    /// while the animal (0.6 m across) stays in.
    /// </summary>
    public const float BarSpacing = 0.36f;
    public const float BarThickness = 0.07f;

    /// <summary>Where the player starts: the middle of the cage.</summary>
    public static readonly Vector3 SpawnPoint = new(0f, 0f, Depth * 0.5f);

    /// <summary>The player faces the bars (world -z) at the start.</summary>
    public static readonly Quaternion SpawnRotation = Quat.Euler(0f, 180f, 0f);

    /// <summary>
    /// The monkey zone: the cage with its walls and the air above them up to a little over the roof edge. It ends
    /// 0.3 m outside the bars, short of the cage-front points where visitors stand (0.45 m out), so that a visitor at
    /// the bars counts as outside the cage.
    /// </summary>
    public static readonly Bounds MonkeyZoneBox = Bounds.FromMinMax(
        new Vector3(-HalfWidth - WallThickness - 0.3f, -2f, -0.3f),
        new Vector3(HalfWidth + WallThickness + 0.3f, WallHeight + 2.5f, Depth + WallThickness + 0.3f));

    /// <summary>
    /// The elephant's enclosure meets the cage's +x wall; its zone reaches a metre into the cage, where the elephant's
    /// trunk comes through the window.
    /// </summary>
    public static readonly Bounds ElephantZoneBox = Bounds.FromMinMax(new Vector3(HalfWidth - 1f, -2f, -2f), new Vector3(21f, 8f, 14f));

    /// <summary>The barred window in the cage's +x wall: from the floor up to <see cref="WindowHeight"/>, centred on this z.</summary>
    public const float WindowCentreZ = 4f;

    public const float WindowWidth = 2f;
    public const float WindowHeight = 2.6f;

    /// <summary>The window's bars stand this far apart, so the trunk passes between them and the animal does not.</summary>
    public const float WindowBarSpacing = 0.4f;

    /// <summary>Where the elephant stands, outside the window, facing into the cage (world -x).</summary>
    public static readonly Vector3 ElephantSpot = new(HalfWidth + WallThickness + 0.75f, 0f, WindowCentreZ);

    public static readonly Quaternion ElephantRotation = Quat.Euler(0f, -90f, 0f);

    /// <summary>The animal's toilet corner at the back right of the cage; visitors who climb in use it too.</summary>
    public static readonly Bounds ToiletBox = Bounds.FromMinMax(new Vector3(3.1f, -0.5f, 6.1f), new Vector3(HalfWidth, 2.5f, Depth));

    /// <summary>The inside of the player's cage, floor to roof.</summary>
    public static readonly Bounds CageBox = Bounds.FromMinMax(new Vector3(-HalfWidth, 0f, 0f), new Vector3(HalfWidth, WallHeight, Depth));

    /// <summary>The toilet seat against the back wall of the toilet corner.</summary>
    public static readonly Bounds ToiletSeat = Bounds.FromMinMax(new Vector3(3.7f, 0f, 7.45f), new Vector3(4.3f, 0.45f, Depth));

    /// <summary>Builds the layout into <paramref name="scene"/> and returns the zone registry.</summary>
    public static Zones Build(Scene scene) => Build(scene, out _);

    /// <summary>Builds the layout; <paramref name="frontBars"/> is the cage's front bars (one kinematic body with a hit receiver).</summary>
    public static Zones Build(Scene scene, out HitReciever frontBars)
    {
        var grass = ZooKit.Toon(new Color(0.42f, 0.7f, 0.35f), "Grass", 0f);
        var path = ZooKit.Toon(new Color(0.8f, 0.72f, 0.55f), "Path", 0f);
        var concrete = ZooKit.Toon(new Color(0.72f, 0.72f, 0.7f), "Concrete");
        var cageFloor = ZooKit.Toon(new Color(0.62f, 0.5f, 0.36f), "Cage Floor", 0f);
        var metal = ZooKit.Toon(new Color(0.35f, 0.37f, 0.42f), "Metal Bars", 0.5f);
        var wood = ZooKit.Toon(new Color(0.55f, 0.38f, 0.22f), "Wood");
        var fence = ZooKit.Toon(new Color(0.6f, 0.45f, 0.3f), "Fence");
        var sand = ZooKit.Toon(new Color(0.86f, 0.78f, 0.58f), "Sand", 0f);
        var booth = ZooKit.Toon(new Color(0.35f, 0.55f, 0.75f), "Booth");

        var world = scene.CreateObject("Zoo");
        ZooKit.Block(scene, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(90f, 1f, 90f), grass, PhysicsLayers.Ground, world.Transform);
        ZooKit.Block(scene, "Visitor Path", new Vector3(0f, 0.005f, -4.5f), new Vector3(40f, 0.01f, 4f), path, PhysicsLayers.Ground, world.Transform, collide: false);

        var cage = BuildCage(scene, world.Transform, concrete, cageFloor, metal, wood);
        frontBars = cage.Transform.Find("Front Bars")!.SceneObject.GetComponent<HitReciever>()!;
        BuildElephantEnclosure(scene, world.Transform, fence, sand);
        BuildToilet(scene, world.Transform, booth);

        var zones = scene.CreateObject("Zones");
        var registry = zones.AddComponent<Zones>();
        registry._zones =
        [
            ZoneBox(scene, zones.Transform, ZoneName.MonkeyZone, MonkeyZoneBox),
            ZoneBox(scene, zones.Transform, ZoneName.ElephantZone, ElephantZoneBox),
            ZoneBox(scene, zones.Transform, ZoneName.Toilet, ToiletBox),
            ZoneBox(scene, zones.Transform, ZoneName.PlayerCage, CageBox),
        ];

        return registry;
    }

    /// <summary>The player's cage: its floor, walls, roof edge, front bars and climbing log (also copied by the HandRig scene).</summary>
    internal static SceneObject BuildCage(Scene scene, Transform? parent, Material concrete, Material floor, Material metal, Material wood)
    {
        var cage = scene.CreateObject("Monkey Cage", parent);
        var walls = ZooKit.StaticGroup(scene, "Cage Walls (batched)", concrete, cage.Transform);
        var barGroup = ZooKit.StaticGroup(scene, "Cage Bars (batched)", metal, cage.Transform);
        var w = HalfWidth;
        var t = WallThickness;
        var h = WallHeight;
        ZooKit.Block(scene, "Cage Floor", new Vector3(0f, 0.01f, Depth * 0.5f), new Vector3(2f * w, 0.02f, Depth), floor, PhysicsLayers.Ground, cage.Transform, collide: false);
        ZooKit.Block(scene, "Back Wall", new Vector3(0f, h * 0.5f, Depth + (t * 0.5f)), new Vector3((2f * w) + (2f * t), h, t), concrete, PhysicsLayers.Default, cage.Transform, group: walls);
        ZooKit.Block(scene, "Left Wall", new Vector3(-w - (t * 0.5f), h * 0.5f, Depth * 0.5f), new Vector3(t, h, Depth), concrete, PhysicsLayers.Default, cage.Transform, group: walls);
        BuildWindowWall(scene, cage.Transform, walls, barGroup, concrete, metal);

        // The roof edge: a ledge along the top of the walls, and a bar frame over the front.
        var ledge = 0.5f;
        ZooKit.Block(scene, "Roof Edge Back", new Vector3(0f, h + 0.1f, Depth + ((t - ledge) * 0.5f)), new Vector3((2f * w) + (2f * t), 0.2f, ledge + t), concrete, PhysicsLayers.Default, cage.Transform, group: walls);
        ZooKit.Block(scene, "Roof Edge Left", new Vector3(-w + ((ledge - t) * 0.5f), h + 0.1f, Depth * 0.5f), new Vector3(ledge + t, 0.2f, Depth), concrete, PhysicsLayers.Default, cage.Transform, group: walls);
        ZooKit.Block(scene, "Roof Edge Right", new Vector3(w + ((t - ledge) * 0.5f), h + 0.1f, Depth * 0.5f), new Vector3(ledge + t, 0.2f, Depth), concrete, PhysicsLayers.Default, cage.Transform, group: walls);

        var bars = scene.CreateObject("Front Bars", cage.Transform);

        // The bars are one kinematic body with a hit receiver: shots push and report on it, and thrown items that
        // strike it are hits of the cage.
        bars.AddComponent<Rigidbody>().IsKinematic = true;
        bars.AddComponent<HitReciever>();
        var count = (int)MathF.Floor((2f * w) / BarSpacing);
        var start = -((count - 1) * BarSpacing) * 0.5f;
        for (var i = 0; i < count; i++)
        {
            var x = start + (i * BarSpacing);
            ZooKit.Bar(scene, "Bar " + i, new Vector3(x, 0f, 0f), new Vector3(x, h + 0.2f, 0f), BarThickness, metal, bars.Transform, barGroup);
        }

        foreach (var y in new[] { 1.2f, 2.6f, h + 0.15f })
        {
            ZooKit.Bar(scene, "Cross Bar " + y.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), new Vector3(-w - t, y, -0.06f), new Vector3(w + t, y, -0.06f), BarThickness, metal, bars.Transform, barGroup);
        }

        // A climbing log with a platform inside the cage.
        var log = scene.CreateObject("Climbing Log", cage.Transform);
        log.Layer = PhysicsLayers.Tree;
        log.Transform.Position = new Vector3(-3f, 1.4f, 6.2f);
        var logLook = scene.CreateObject("Look", log.Transform);
        logLook.Transform.LocalScale = new Vector3(0.45f, 1.4f, 0.45f);
        var logRenderer = logLook.AddComponent<MeshRenderer>();
        logRenderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
        logRenderer.SharedMaterial = wood;
        log.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 2.8f, 0.4f);
        ZooKit.Block(scene, "Log Platform", new Vector3(-3f, 2.85f, 6.2f), new Vector3(1.6f, 0.12f, 1.6f), wood, PhysicsLayers.Tree, cage.Transform);
        return cage;
    }

    /// <summary>The +x wall with the elephant's window: the wall round the opening, and upright bars at its outer face.</summary>
    private static void BuildWindowWall(Scene scene, Transform cage, Veltrane.Batcher.BatchGroup walls, Veltrane.Batcher.BatchGroup bars, Material concrete, Material metal)
    {
        var x = HalfWidth + (WallThickness * 0.5f);
        var near = WindowCentreZ - (WindowWidth * 0.5f);
        var far = WindowCentreZ + (WindowWidth * 0.5f);
        ZooKit.Block(scene, "Right Wall Front", new Vector3(x, WallHeight * 0.5f, near * 0.5f), new Vector3(WallThickness, WallHeight, near), concrete, PhysicsLayers.Default, cage, group: walls);
        ZooKit.Block(scene, "Right Wall Back", new Vector3(x, WallHeight * 0.5f, (far + Depth) * 0.5f), new Vector3(WallThickness, WallHeight, Depth - far), concrete, PhysicsLayers.Default, cage, group: walls);
        ZooKit.Block(scene, "Right Wall Lintel", new Vector3(x, (WindowHeight + WallHeight) * 0.5f, WindowCentreZ), new Vector3(WallThickness, WallHeight - WindowHeight, WindowWidth), concrete, PhysicsLayers.Default, cage, group: walls);
        var window = scene.CreateObject("Elephant Window", cage);
        var barX = HalfWidth + WallThickness - BarThickness;
        for (var z = near + WindowBarSpacing; z < far - 0.01f; z += WindowBarSpacing)
        {
            ZooKit.Bar(scene, "Window Bar", new Vector3(barX, 0f, z), new Vector3(barX, WindowHeight, z), BarThickness, metal, window.Transform, bars);
        }
    }

    /// <summary>The toilet in the cage: a seat against the back wall and a low screen on its open side.</summary>
    private static void BuildToilet(Scene scene, Transform parent, Material booth)
    {
        var toilet = scene.CreateObject("Toilet Booth", parent);
        ZooKit.Block(scene, "Toilet Seat", ToiletSeat.Center, ToiletSeat.Size, booth, PhysicsLayers.Default, toilet.Transform);
        ZooKit.Block(scene, "Toilet Screen", new Vector3(ToiletBox.Min.X, 0.6f, 7.3f), new Vector3(0.06f, 1.2f, 1.4f), booth, PhysicsLayers.Default, toilet.Transform);
    }

    /// <summary>The elephant's sandy ground against the cage's +x wall, fenced on its other sides.</summary>
    private static void BuildElephantEnclosure(Scene scene, Transform parent, Material fence, Material sand)
    {
        var enclosure = scene.CreateObject("Elephant Enclosure", parent);
        var wall = HalfWidth + WallThickness;
        var minZ = ElephantZoneBox.Min.Z + 0.5f;
        var maxZ = ElephantZoneBox.Max.Z - 0.5f;
        var maxX = ElephantZoneBox.Max.X - 0.5f;
        var centre = new Vector3((wall + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f);
        var size = new Vector3(maxX - wall, 0f, maxZ - minZ);
        ZooKit.Block(scene, "Sand", centre + new Vector3(0f, 0.01f, 0f), new Vector3(size.X, 0.02f, size.Z), sand, PhysicsLayers.Ground, enclosure.Transform, collide: false);
        const float height = 1.2f;
        var fences = ZooKit.StaticGroup(scene, "Fences (batched)", fence, enclosure.Transform);
        ZooKit.Block(scene, "Fence Front", new Vector3(centre.X, height * 0.5f, minZ), new Vector3(size.X, height, 0.2f), fence, PhysicsLayers.Default, enclosure.Transform, group: fences);
        ZooKit.Block(scene, "Fence Back", new Vector3(centre.X, height * 0.5f, maxZ), new Vector3(size.X, height, 0.2f), fence, PhysicsLayers.Default, enclosure.Transform, group: fences);
        ZooKit.Block(scene, "Fence Right", new Vector3(maxX, height * 0.5f, centre.Z), new Vector3(0.2f, height, size.Z), fence, PhysicsLayers.Default, enclosure.Transform, group: fences);

        // The cage's wall closes the enclosure from its front bars to its back wall; fences close the rest of that side.
        ZooKit.Block(scene, "Fence Left Front", new Vector3(wall, height * 0.5f, minZ * 0.5f), new Vector3(0.2f, height, -minZ), fence, PhysicsLayers.Default, enclosure.Transform, group: fences);
        var back = Depth + WallThickness;
        ZooKit.Block(scene, "Fence Left Back", new Vector3(wall, height * 0.5f, (back + maxZ) * 0.5f), new Vector3(0.2f, height, maxZ - back), fence, PhysicsLayers.Default, enclosure.Transform, group: fences);
    }

    private static Zone ZoneBox(Scene scene, Transform parent, ZoneName name, Bounds box)
    {
        var obj = scene.CreateObject(name.ToString(), parent);
        obj.Transform.Position = box.Center;
        obj.AddComponent<BoxCollider>().Size = box.Size;
        var zone = obj.AddComponent<Zone>();
        zone._zoneName = name;
        return zone;
    }
}

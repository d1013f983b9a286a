using System.Numerics;
using Zoo.Engine;

namespace Zoo.Content.World;

/// <summary>
/// The visitors' points as plain transforms: spawn points at both ends of the visitor path (facing along it), observe
/// points on both sides in front of the cage and cage-front points at the bars (all facing the cage), and the
/// animal's toilet in the cage.
/// </summary>
public sealed class ZooVisitorPoints
{
    public static readonly Vector3[] SpawnPositions = { new(-19f, 0f, -4.5f), new(19f, 0f, -4.5f) };
    /// <summary>
    /// The viewing points, 2 m or so out from the bars, each straight in front of a gap between two front bars (the
    /// bars stand evenly from x = 0), so a fruit thrown from the cage at a face there passes between them.
    /// </summary>
    public static readonly Vector3[] ObservePositions = { InFrontOfGap(-3.75f, -2.2f), InFrontOfGap(-2.25f, -2f), InFrontOfGap(2.25f, -2f), InFrontOfGap(3.75f, -2.2f) };
    /// <summary>Where visitors hold the bars: each face in front of a gap, its hands on the bars at either side.</summary>
    public static readonly Vector3[] CageFrontPositions = { InFrontOfGap(-3.75f, -0.45f), InFrontOfGap(-1.35f, -0.45f), InFrontOfGap(1.35f, -0.45f), InFrontOfGap(3.75f, -0.45f) };
    public static readonly Vector3 ToiletPosition = new(4f, 0f, 7.05f);

    private ZooVisitorPoints(Transform root, Transform[] spawn, Transform[] observe, Transform[] cageFront, Transform toilet)
    {
        Root = root;
        SpawnPoints = spawn;
        ObservePoints = observe;
        CageFrontPoints = cageFront;
        ToiletPoint = toilet;
    }

    /// <summary>The object holding every point.</summary>
    public Transform Root { get; }

    public IReadOnlyList<Transform> SpawnPoints { get; }

    public IReadOnlyList<Transform> ObservePoints { get; }

    public IReadOnlyList<Transform> CageFrontPoints { get; }

    public Transform ToiletPoint { get; }

    public static ZooVisitorPoints Build(Scene scene)
    {
        var root = scene.CreateObject("Visitor Points").Transform;
        var spawn = SpawnPositions.Select((p, i) => Point(scene, root, "Spawn Point " + i, p, p.X < 0f ? 90f : -90f)).ToArray();
        var observe = ObservePositions.Select((p, i) => Point(scene, root, "Observe Point " + i, p, 0f)).ToArray();
        var front = CageFrontPositions.Select((p, i) => Point(scene, root, "Cage Front Point " + i, p, 0f)).ToArray();
        foreach (var point in front)
        {
            AddGrip(point);
        }

        var toilet = Point(scene, root, "Toilet Point", ToiletPosition, 180f);
        return new ZooVisitorPoints(root, spawn, observe, front, toilet);
    }

    /// <summary>Half a hand's thickness: the hand's centre stops this far short of a bar's front.</summary>
    public const float HandHalfThickness = 0.04f;

    /// <summary>How far a hand reaches sideways from the point's middle before it looks for its bar.</summary>
    public const float HandReach = 0.25f;

    /// <summary>
    /// The point's hands on the two bars nearest to a shoulder's width either side of it, at the lower cross bar's
    /// height, just in front of the bars (the point faces the cage along world +z).
    /// </summary>
    public static void AddGrip(Transform point)
    {
        var grip = point.SceneObject.AddComponent<Veltrane.Zoo.Actors.CageFrontGrip>();
        var p = point.Position;
        var z = -(ZooLayout.BarThickness * 0.5f) - HandHalfThickness - p.Z;
        grip._leftOffset = new Vector3(NearestBarX(p.X - HandReach) - p.X, 1.2f, z);
        grip._rightOffset = new Vector3(NearestBarX(p.X + HandReach) - p.X, 1.2f, z);
    }

    /// <summary>The x of the front bar nearest to <paramref name="x"/>: the bars stand evenly spaced about the cage's middle.</summary>
    public static float NearestBarX(float x)
    {
        var count = (int)MathF.Floor((2f * ZooLayout.HalfWidth) / ZooLayout.BarSpacing);
        var start = -((count - 1) * ZooLayout.BarSpacing) * 0.5f;
        var index = Math.Clamp((int)MathF.Round((x - start) / ZooLayout.BarSpacing), 0, count - 1);
        return start + (index * ZooLayout.BarSpacing);
    }

    /// <summary>The x of the middle of the gap between front bars nearest to <paramref name="x"/>.</summary>
    public static float NearestGapX(float x)
    {
        var bar = NearestBarX(x);
        return bar + ((x >= bar ? 0.5f : -0.5f) * ZooLayout.BarSpacing);
    }

    private static Vector3 InFrontOfGap(float x, float z) => new(NearestGapX(x), 0f, z);

    private static Transform Point(Scene scene, Transform parent, string name, Vector3 position, float yaw)
    {
        var point = scene.CreateObject(name, parent).Transform;
        point.Position = position;
        point.Rotation = Quat.Euler(0f, yaw, 0f);
        return point;
    }
}

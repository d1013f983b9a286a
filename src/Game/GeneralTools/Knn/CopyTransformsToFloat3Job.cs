using System.Numerics;
using Zoo.Engine;

namespace KNN_main;

/// <summary>
/// Writes each transform's world position into the point array. It runs on the calling (main) thread: transforms
/// compute their world poses lazily and cache them, so reading them from workers would race with that cache.
/// </summary>
public sealed class CopyTransformsToFloat3Job
{
    public Vector3[] Points { get; set; } = Array.Empty<Vector3>();

    public IReadOnlyList<Transform> Transforms { get; set; } = Array.Empty<Transform>();

    public int Count { get; set; }

    public void Execute(int index) => Points[index] = Transforms[index].Position;

    /// <summary>Copies every position before returning.</summary>
    public void Run()
    {
        for (var i = 0; i < Count; i++)
        {
            Execute(i);
        }
    }
}

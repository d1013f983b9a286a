using System.Numerics;
using Zoo.Engine;

namespace Interface;

/// <summary>
/// Hands out spawn positions for loose items: a random entry of the list, offset at random on x between the x
/// components of the two offset vectors and on z between their y components. Without spawn points the service's own
/// object stands in, with one warning until points are added again.
/// </summary>
public class PickupSpawnPointService : Component
{
    public List<Transform> _spawnPoints = new();
    public Vector2 _minOffset = new(-0.5f, -0.5f);
    public Vector2 _maxOffset = new(0.5f, 0.5f);

    private bool _warnedEmpty;

    /// <summary>A spawn point drawn at random; the service's own transform when it has none.</summary>
    public Transform GetSpawnPoint()
    {
        _spawnPoints.RemoveAll(t => t == null || t.SceneObject.IsDestroyed);
        if (_spawnPoints.Count == 0)
        {
            if (!_warnedEmpty)
            {
                _warnedEmpty = true;
                Log.Warning($"[PickupSpawnPointService] {Name} has no spawn points; its own position is used.");
            }

            return Transform;
        }

        _warnedEmpty = false;
        return _spawnPoints[Random.Range(0, _spawnPoints.Count)];
    }

    /// <summary>A random spawn point's position with the random offset on x and z; the service's own position when it has none.</summary>
    public Vector3 GetPosition()
    {
        var spawn = GetSpawnPoint();
        if (_spawnPoints.Count == 0)
        {
            return Transform.Position;
        }

        var point = spawn.Position;
        point.X += Random.Range(_minOffset.X, _maxOffset.X);
        point.Z += Random.Range(_minOffset.Y, _maxOffset.Y);
        return point;
    }
}

using System.Numerics;
using Zoo.Engine;

namespace Interface;

/// <summary>
/// Hands out spawn positions for loose items: a random entry of the list, offset at random on x between the x
/// components of the two offset vectors and on z between their y components.
/// </summary>
public class PickupSpawnPointService : Component
{
    public List<Transform> _spawnPoints = new();
    public Vector2 _minOffset = new(-0.5f, -0.5f);
    public Vector2 _maxOffset = new(0.5f, 0.5f);

    public Vector3 GetPosition()
    {
        _spawnPoints.RemoveAll(t => t == null || t.SceneObject.IsDestroyed);
        if (_spawnPoints.Count == 0)
        {
            Log.Warning($"[PickupSpawnPointService] {Name} has no spawn points; its own position is used.");
            return Transform.Position;
        }

        var point = _spawnPoints[Random.Range(0, _spawnPoints.Count)].Position;
        point.X += Random.Range(_minOffset.X, _maxOffset.X);
        point.Z += Random.Range(_minOffset.Y, _maxOffset.Y);
        return point;
    }
}

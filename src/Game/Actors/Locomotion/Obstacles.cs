using Zoo.Engine;

/// <summary>The scene's registry of moving obstacles that walking characters steer around.</summary>
public class Obstacles : Component
{
    private readonly List<Obstacle> _list = new();

    public IReadOnlyList<Obstacle> List => _list;

    public void Register(Obstacle obstacle)
    {
        if (!_list.Contains(obstacle))
        {
            _list.Add(obstacle);
        }
    }

    public void Unregister(Obstacle obstacle) => _list.Remove(obstacle);
}

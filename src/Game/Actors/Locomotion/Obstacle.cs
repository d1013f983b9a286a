using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>Puts its object into the scene's <see cref="Obstacles"/> while enabled: a circle on the ground others walk around.</summary>
public class Obstacle : Component
{
    public float _radius = 0.5f;
    private Transform? _transform;

    [Inject]
    private Obstacles _obstacles = null!;

    public float Radius => _radius;

    public new Transform Transform => _transform ??= base.Transform;

    protected override void OnCreate() => _transform = base.Transform;

    protected override void OnEnable() => _obstacles.Register(this);

    protected override void OnDisable() => _obstacles.Unregister(this);
}

using Zoo.Engine;

/// <summary>Keeps its object on the target's world pose each frame.</summary>
public sealed class CopyTransform : Component
{
    public Transform? _target;

    private Transform? _own;

    protected override void OnCreate() => _own = Transform;

    protected override void OnUpdate()
    {
        if (_target != null && _own != null)
        {
            _own.SetPositionAndRotation(_target.Position, _target.Rotation);
        }
    }
}

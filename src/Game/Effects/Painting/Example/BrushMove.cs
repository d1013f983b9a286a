using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.TexturePainter.Example;

/// <summary>Moves its rigid body to its target's position and rotation each physics step.</summary>
public class BrushMove : Component
{
    public Transform? target;

    private Rigidbody? _body;

    protected override void OnCreate() => _body = GetComponent<Rigidbody>();

    protected override void OnFixedUpdate()
    {
        if (target != null && _body != null)
        {
            _body.MovePosition(target.Position);
            _body.MoveRotation(target.Rotation);
        }
    }
}

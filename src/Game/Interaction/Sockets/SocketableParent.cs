using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>Marks the transform under which items attached to the sockets below it are parented.</summary>
public class SocketableParent : Component
{
    private Transform? _transform;

    /// <summary>The parent for attached items; its own transform unless set otherwise.</summary>
    public new Transform Transform
    {
        get => _transform ?? base.Transform;
        set => _transform = value;
    }

    protected override void OnCreate() => _transform ??= base.Transform;
}

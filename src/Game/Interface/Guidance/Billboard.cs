using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Interface;

/// <summary>Turns its object to face the main camera, after every frame update.</summary>
public sealed class Billboard : Component
{
    private Camera? _camera;

    protected override void OnStart() => _camera = RenderWorld.Of(Host).MainCamera;

    protected override void OnLateUpdate()
    {
        _camera ??= RenderWorld.Of(Host).MainCamera;
        if (_camera != null && !_camera.IsDestroyed)
        {
            Transform.Rotation = _camera.Transform.Rotation;
        }
    }
}

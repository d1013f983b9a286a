using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Effects;

/// <summary>Points its object (a brush) from the main camera along the ray under the mouse, each frame.</summary>
public sealed class MouseBrush : Component
{
    protected override void OnUpdate()
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        var mouse = InputSystem.Of(Host).Devices.MousePosition;
        var ray = camera.ScreenPointToRay(new System.Numerics.Vector3(mouse, 0));
        Transform.Position = ray.Origin;
        Transform.Rotation = Quat.LookRotation(ray.Direction);
    }
}

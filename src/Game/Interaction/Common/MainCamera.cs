using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Interaction;

/// <summary>The main camera of a component's own game (each game has its own render world).</summary>
internal static class MainCamera
{
    public static Camera? Of(Component owner) => owner.SceneObject is null ? null : RenderWorld.Of(owner.Host).MainCamera;
}

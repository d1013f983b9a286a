using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Game.Tests;

/// <summary>Small test scenes get a scene context like the real ones; the fixture binds what it builds through its installer.</summary>
internal static class TestScene
{
    public static SceneInstaller Context(Scene scene)
    {
        var obj = scene.CreateObject("Scene Context");
        obj.AddComponent<SceneContext>();
        return obj.AddComponent<SceneInstaller>();
    }
}

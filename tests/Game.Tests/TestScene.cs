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

    /// <summary>A scene context with the update dispatcher bound, for scenes of dispatcher-ticked components.</summary>
    public static SceneInstaller WithDispatcher(Scene scene)
    {
        var bindings = Context(scene);
        bindings.Bind(scene.CreateObject("Dispatcher").AddComponent<global::GeneralTools.PersistentUpdateService>());
        return bindings;
    }
}

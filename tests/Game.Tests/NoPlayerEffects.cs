using Interaction;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Game.Tests;

/// <summary>
/// The player's screen effects for a test scene without the player's camera: a vignette and a black screen with no
/// renderer (they keep their visibility, which a test may read, and draw nothing) and a shaker with no head.
/// </summary>
internal static class NoPlayerEffects
{
    public static (Vignette Vignette, BlackScreen Black) Bind(SceneInstaller bindings, Scene scene, string reason = "no player's camera in this scene")
    {
        var obj = scene.CreateObject("No Player Effects");
        var vignette = obj.AddComponent<Vignette>();
        vignette._visibility = 0f;
        var black = obj.AddComponent<BlackScreen>();
        bindings.BindNull(vignette, reason);
        bindings.BindNull(black, reason);
        bindings.BindNull(obj.AddComponent<CameraShaker>(), reason);
        return (vignette, black);
    }
}

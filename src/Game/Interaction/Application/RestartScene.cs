using Zoo.Engine;

namespace Interaction;

/// <summary>Loads the first scene at once (bound to a control by the scene).</summary>
public class RestartScene : Component
{
    public void Restart()
    {
        if (Host.Scenes.SceneCount == 0)
        {
            Log.Error("[RestartScene] No scene is registered; nothing is loaded.");
            return;
        }

        Host.Scenes.LoadScene(0);
    }
}

using System.Collections;
using Zoo.Engine;

namespace Interaction;

/// <summary>Loads a scene by build index after a delay (bound to a control by the scene).</summary>
public class LoadScene : Component
{
    public int _sceneID;
    public float delay = 2f;

    public void Load() => StartRoutine(LoadAfterDelay());

    private IEnumerator LoadAfterDelay()
    {
        yield return Wait.Seconds(delay);
        if (_sceneID < 0 || _sceneID >= Host.Scenes.SceneCount)
        {
            Log.Error($"[LoadScene] {Name}: there is no scene with build index {_sceneID}; nothing is loaded.");
            yield break;
        }

        Host.Scenes.LoadSceneAsync(_sceneID);
    }
}

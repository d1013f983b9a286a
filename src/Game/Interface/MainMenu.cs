using System.Collections;
using OrvantaSpace;
using Zoo.Engine;

namespace Interface;

/// <summary>
/// The launch scene's menu. Its play button hides itself, shows the loading bar, waits frame by frame until
/// the publisher SDK has started, then loads the zoo (scene 1) in place of every loaded scene, filling the bar
/// with the load's progress.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>The animator trigger fired when loading starts.</summary>
    public const string LoadingTrigger = "Loading";

    /// <summary>The build index of the zoo scene.</summary>
    public const int ZooSceneIndex = 1;

    private bool _loading;

    /// <summary>The menu's visuals; the desktop's UI fills it in.</summary>
    public IMainMenuView? view;

    public bool IsLoading => _loading;

    /// <summary>The running load, once the SDK has started; null before.</summary>
    public SceneLoadOperation? LoadOperation { get; private set; }

    /// <summary>The play button's action. Ignored while loading.</summary>
    public void LoadScene()
    {
        if (_loading)
        {
            return;
        }

        _loading = true;
        view?.SetLoadButtonVisible(false);
        view?.SetLoadingProgressVisible(true);
        view?.SetLoadingProgressFill(0f);
        view?.SetAnimatorTrigger(LoadingTrigger);
        StartRoutine(LoadingRoutine());
    }

    protected override void OnCreate() => view?.SetLoadingProgressVisible(false);

    private IEnumerator LoadingRoutine()
    {
        while (!OrvantaManager.initialized)
        {
            yield return null;
        }

        var operation = Host.Scenes.LoadSceneAsync(ZooSceneIndex);
        if (operation is null)
        {
            // No zoo scene to load (already logged): give the player the button back.
            _loading = false;
            view?.SetLoadingProgressVisible(false);
            view?.SetLoadButtonVisible(true);
            yield break;
        }

        LoadOperation = operation;
        while (!operation.IsDone)
        {
            view?.SetLoadingProgressFill(Math.Clamp(operation.Progress, 0f, 1f));
            yield return null;
        }

        view?.SetLoadingProgressFill(1f);
    }
}

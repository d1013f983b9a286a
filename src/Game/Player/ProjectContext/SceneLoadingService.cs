/*
 * Maps scene types to scene names and back, and runs loads as routines on this component.
 * OnInitialize must run first: it reads the active scene into CurrentSceneType and subscribes to
 * the scene manager, without which OnEndSceneLoading stays silent. LoadScene turns the type into a
 * name, and LoadSceneRoutine checks that name, records the type, raises OnStartSceneLoading and
 * starts the asynchronous load. OnDestroy ends the subscription.
 */
using System.Collections;
using Zoo.Engine;

/// <summary>Records which scene is active and loads scenes by <see cref="SceneType"/>.</summary>
public sealed class SceneLoadingService : Component, IGlobalInitializable
{
    public const string ZooScene = "Zoo";
    public const string MainMenuScene = "MainMenu";
    public const string LoadingScene = "Loading";
    public const string TutorialScene = "Tutorial";
    public const string JungleScene = "Jungle";
    public const string ArcticScene = "Arctic";
    public const string FarmScene = "Farm";
    public const string AquariumScene = "Aquarium";
    public const string SandboxScene = "Sandbox";

    /// <summary>
    /// Null while unsubscribed. It keeps a repeated OnInitialize from adding the handler twice and
    /// lets OnDestroy detach from the very manager it was added to.
    /// </summary>
    private SceneManager? _subscribedTo;

    /// <summary>The scene believed active.</summary>
    public SceneType CurrentSceneType { get; private set; } = SceneType.Zoo;

    /// <summary>Raised just before a scene load starts.</summary>
    public event Action? OnStartSceneLoading;

    /// <summary>Raised after any scene has loaded.</summary>
    public event Action? OnEndSceneLoading;

    public void OnInitialize()
    {
        if (TryGetCurrentSceneType(out var current))
        {
            CurrentSceneType = current;
        }
        else
        {
            Log.Warning($"[SceneLoadingService] The active scene \"{Host.Scenes.Active.Name}\" is not a known scene type; keeping {CurrentSceneType}");
        }

        if (_subscribedTo == null)
        {
            _subscribedTo = Host.Scenes;
            _subscribedTo.SceneLoaded += HandleSceneLoaded;
        }
    }

    /// <summary>The entry named exactly like the active scene, or <see cref="SceneType.None"/> when there is none.</summary>
    public SceneType GetCurrentSceneType() => TryParse(Host.Scenes.Active.Name, out var type) ? type : SceneType.None;

    public bool TryGetCurrentSceneType(out SceneType type) => TryParse(Host.Scenes.Active.Name, out type);

    public void LoadScene(SceneType sceneType)
    {
        // Current becomes the active scene's name here, at the call, so a scene change before the
        // routine continues does not alter what gets loaded.
        var name = SceneName(sceneType);
        // None, Development and undefined values have no name, so the request ends here with no
        // log and no event.
        if (name == null)
        {
            return;
        }

        StartRoutine(LoadSceneRoutine(name, 0f));
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo != null)
        {
            _subscribedTo.SceneLoaded -= HandleSceneLoaded;
            _subscribedTo = null;
        }
    }

    /// <summary>Exact, case-sensitive match of an entry name; numbers are not names.</summary>
    internal static bool TryParse(string? name, out SceneType type)
    {
        type = SceneType.None;
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        // Comparing names one by one rejects what Enum.TryParse would accept: "1" would parse
        // there as Zoo, while here only "Zoo" does.
        foreach (var entry in Enum.GetValues<SceneType>())
        {
            if (string.Equals(entry.ToString(), name, StringComparison.Ordinal))
            {
                type = entry;
                return true;
            }
        }

        return false;
    }

    private string? SceneName(SceneType sceneType) => sceneType switch
    {
        SceneType.Zoo => ZooScene,
        SceneType.MainMenu => MainMenuScene,
        SceneType.Loading => LoadingScene,
        SceneType.Tutorial => TutorialScene,
        SceneType.Jungle => JungleScene,
        SceneType.Arctic => ArcticScene,
        SceneType.Farm => FarmScene,
        SceneType.Aquarium => AquariumScene,
        SceneType.Sandbox => SandboxScene,
        SceneType.Current => Host.Scenes.Active.Name,
        _ => null,
    };

    private IEnumerator LoadSceneRoutine(string name, float delay)
    {
        yield return Wait.Seconds(delay);
        if (!TryParse(name, out var type))
        {
            Log.Warning($"[SceneLoadingService] Cannot load \"{name}\": it is not a known scene type");
            yield break;
        }

        var definition = Host.Scenes.Find(name);
        if (definition == null)
        {
            Log.Warning($"[SceneLoadingService] Cannot load \"{name}\": no such scene is registered");
            yield break;
        }

        // Set only after both checks, so a refused load leaves the state and the listeners
        // untouched; set before the event, so handlers already read the scene being loaded.
        CurrentSceneType = type;
        OnStartSceneLoading?.Invoke();
        Host.Scenes.LoadSceneAsync(definition.BuildIndex);
    }

    private void HandleSceneLoaded(Scene scene) => OnEndSceneLoading?.Invoke();
}

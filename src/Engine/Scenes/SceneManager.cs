namespace Zoo.Engine;

/// <summary>
/// The scene list and the scene loading service. Loading replaces every open scene (single mode) except the
/// persistent scene, which holds the objects that survive scene loads.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<SceneDefinition> _definitions = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private SceneDefinition? _syncRequest;

    internal SceneManager(GameHost host)
    {
        _host = host;
        Persistent = new Scene(host, "DontDestroyOnLoad", -1) { IsLoaded = true };
        Active = new Scene(host, "Untitled", -1) { IsLoaded = true };
    }

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene, Scene>? ActiveSceneChanged;

    public Scene Active { get; private set; }

    public Scene Persistent { get; }

    public IReadOnlyList<SceneDefinition> Definitions => _definitions;

    public int SceneCount => _definitions.Count;

    /// <summary>Adds a scene to the list; its build index is its position.</summary>
    public SceneDefinition Register(string name, Action<Scene> build)
    {
        var def = new SceneDefinition(name, build) { BuildIndex = _definitions.Count };
        _definitions.Add(def);
        return def;
    }

    public SceneDefinition? Find(string name) => _definitions.Find(d => d.Name == name);

    public SceneDefinition? Find(int buildIndex) => buildIndex >= 0 && buildIndex < _definitions.Count ? _definitions[buildIndex] : null;

    /// <summary>Loads a scene by index. Outside a frame it loads at once; during a frame at the end of it.</summary>
    public bool LoadScene(int buildIndex) => RequestSync(Find(buildIndex), buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public bool LoadScene(string name) => RequestSync(Find(name), name);

    public void ReloadActiveScene()
    {
        if (Active.BuildIndex >= 0)
        {
            LoadScene(Active.BuildIndex);
        }
        else
        {
            Log.Warning($"Scene '{Active.Name}' is not in the scene list and cannot be reloaded.");
        }
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex, int framesToPrepare = 3)
    {
        var def = Find(buildIndex);
        if (def == null)
        {
            Log.Error($"No scene with build index {buildIndex} in the scene list.");
            return null;
        }

        var op = new SceneLoadOperation(def, framesToPrepare);
        _pending.Add(op);
        return op;
    }

    /// <summary>Builds a scene from code outside the scene list (tests and tools) and makes it active.</summary>
    public Scene LoadScene(string name, Action<Scene> build) => Load(new SceneDefinition(name, build));

    internal void MoveToPersistent(SceneObject obj)
    {
        if (obj.Transform.Parent != null)
        {
            Log.Warning($"'{obj.Name}' is not a root object and cannot survive scene loads on its own.");
            return;
        }

        if (obj.Scene == Persistent)
        {
            return;
        }

        obj.Scene.RemoveRoot(obj);
        SetSceneRecursive(obj, Persistent);
        Persistent.AddRoot(obj);
    }

    /// <summary>Advances asynchronous loads and performs the requested switch; called by the host at the end of a frame.</summary>
    internal void EndOfFrame()
    {
        if (_syncRequest != null)
        {
            var def = _syncRequest;
            _syncRequest = null;
            Load(def);
        }

        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            op.FramesPrepared++;
            op.Progress = MathF.Min(0.9f, 0.9f * op.FramesPrepared / op.FramesToPrepare);
            if (op.FramesPrepared >= op.FramesToPrepare && op.AllowSceneActivation)
            {
                _pending.RemoveAt(i);
                Load(op.Definition);
                op.Progress = 1f;
                op.IsDone = true;
                op.RaiseCompleted();
                break;
            }
        }
    }

    private bool RequestSync(SceneDefinition? def, string what)
    {
        if (def == null)
        {
            Log.Error($"No scene '{what}' in the scene list.");
            return false;
        }

        if (_host.InFrame)
        {
            _syncRequest = def;
        }
        else
        {
            Load(def);
        }

        return true;
    }

    private Scene Load(SceneDefinition def)
    {
        // A scene's build and its objects' creation belong to this host's game, as its frames do.
        using var running = _host.EnterRunning();
        var old = Active;
        foreach (var root in old.RootObjects.ToArray())
        {
            root.DestroyImmediate();
        }

        old.IsLoaded = false;
        (old.Scope as IDisposable)?.Dispose();
        SceneUnloaded?.Invoke(old);

        var scene = new Scene(_host, def.Name, def.BuildIndex) { IsLoaded = true };
        Active = scene;
        _host.Time.LevelLoadTime = _host.Time.Time;
        _host.Lifecycle.BeginDefer();
        try
        {
            def.Build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{def.Name}' failed");
        }
        finally
        {
            _host.Lifecycle.EndDefer();
        }

        ActiveSceneChanged?.Invoke(old, scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    private static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.Children)
        {
            SetSceneRecursive(child.SceneObject, scene);
        }
    }
}

namespace Zoo.Engine;

/// <summary>An entry of the scene list: a name and the code that builds the scene's objects.</summary>
public sealed class SceneDefinition(string name, Action<Scene> build)
{
    public string Name { get; } = name;

    public Action<Scene> Build { get; } = build;

    public int BuildIndex { get; internal set; } = -1;
}

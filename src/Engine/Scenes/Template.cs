using System.Numerics;

namespace Zoo.Engine;

/// <summary>
/// The stand-in for an authored prefab: a named function that builds a fresh object hierarchy on a root object.
/// The whole hierarchy is built and injected before any of its creation steps run.
/// </summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    public SceneObject Instantiate(Scene scene, Transform? parent = null) =>
        Instantiate(scene, parent, null, null, null);

    public SceneObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(scene, parent, position, rotation, null);

    /// <summary>Instantiates with an explicit injection scope for the new hierarchy (a container instantiating a template).</summary>
    public SceneObject Instantiate(Scene scene, Transform? parent, Vector3? position, Quaternion? rotation, IInjectionScope? scope)
    {
        var lifecycle = scene.Host.Lifecycle;
        lifecycle.BeginDefer();
        try
        {
            var root = scene.CreateObject(Name, parent);
            root.InjectionScope = scope;
            if (position.HasValue)
            {
                root.Transform.Position = position.Value;
            }

            if (rotation.HasValue)
            {
                root.Transform.Rotation = rotation.Value;
            }

            try
            {
                build(root);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Template '{Name}' failed to build");
            }

            return root;
        }
        finally
        {
            lifecycle.EndDefer();
        }
    }

    public override string ToString() => Name;
}

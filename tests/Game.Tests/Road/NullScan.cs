/*
 * Builds the whole desktop zoo, runs it for three seconds so that injection and startup can
 * happen, and then lists the fields marked for injection that are still null. Components are
 * gathered by walking down from the root objects, and the sorted set merges identical entries
 * before they are written to a text file.
 */
using System.Reflection;
using Zoo.Content.Scenes;
using Zoo.Content.World;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Zoo.Game.Tests.Road;

public sealed class NullScan
{
    [Fact]
    public void Scan()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Zoo", scene => ZooScene.Build(scene, PlayerControls.Desktop));
        host.StepSeconds(3f);
        var seen = new SortedSet<string>();
        var all = new List<Component>();
        foreach (var root in host.Scene.RootObjects)
        {
            Walk(root.Transform, all);
        }

        foreach (var c in all)
        {
            // Reflection on a derived type does not return its base classes' private fields, so
            // each level is read by itself, with DeclaredOnly keeping inherited fields from being
            // read twice.
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    if (f.GetCustomAttribute<InjectAttribute>() != null && f.GetValue(c) == null)
                    {
                        seen.Add($"{t.Name}.{f.Name} ({f.FieldType.Name}) on {c.SceneObject.Name}");
                    }
                }
            }
        }

        File.WriteAllLines("/tmp/road-nulls.txt", seen);
    }

    private static void Walk(Transform t, List<Component> all)
    {
        all.AddRange(t.SceneObject.GetComponents<Component>());
        foreach (var child in t.Children)
        {
            Walk(child, all);
        }
    }
}

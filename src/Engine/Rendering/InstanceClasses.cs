namespace Zoo.Engine.Rendering;

/// <summary>
/// Sorts materials into instance classes for a renderer's shared batches: materials of one class differ in their
/// base colour alone, so draws of one mesh with any of them can go in one instanced draw, each instance carrying
/// its colour. A material of a shader the instancing path does not know gets class 0 (it draws in its own batch, as
/// before), with one log line naming the template (the root object) it was first seen on. A material whose values
/// change (a colour alone does not count) draws in its own batch until they have held still for a second, so values
/// that animate do not make a new class every frame.
/// </summary>
public sealed class InstanceClasses
{
    /// <summary>Frames a material's values must hold still before it joins a class again.</summary>
    public const int SettleFrames = 60;

    /// <summary>Classes kept before all are forgotten and made again (values that keep changing cannot grow it without end).</summary>
    public const int MaxClasses = 1024;

    private readonly Shader[] _known;
    private readonly Dictionary<int, List<(Material Snapshot, int Id)>> _byHash = new();
    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);
    private int _generation = 1;
    private int _nextId = 1;
    private int _classes;
    private int _frame;

    /// <param name="known">The shaders whose materials the instancing path draws.</param>
    public InstanceClasses(params Shader[] known)
    {
        ArgumentNullException.ThrowIfNull(known);
        _known = known;
    }

    /// <summary>Classes made since the last time all were forgotten.</summary>
    public int Count => _classes;

    /// <summary>Once a frame, before the draws are classed.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>The class of <paramref name="material"/>; 0 when it draws in its own batch.</summary>
    public int ClassOf(Material material, Renderer? renderer)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (material.ClassGeneration != _generation)
        {
            material.ClassGeneration = _generation;
            material.ClassValuesVersion = -1;
            material.ClassId = 0;
            material.ClassChangedFrame = _frame - SettleFrames;
        }

        if (material.ClassValuesVersion == material.ValuesVersion)
        {
            if (material.ClassId != 0 || _frame - material.ClassChangedFrame < SettleFrames)
            {
                return material.ClassId;
            }
        }
        else if (material.ClassValuesVersion >= 0)
        {
            // Changed since it was classed: apart until its values hold still.
            material.ClassValuesVersion = material.ValuesVersion;
            material.ClassChangedFrame = _frame;
            material.ClassId = 0;
            return 0;
        }

        material.ClassValuesVersion = material.ValuesVersion;
        material.ClassId = Classify(material, renderer);
        if (material.ClassId == 0)
        {
            // A shader the path does not know stays apart; try again only when the material changes.
            material.ClassChangedFrame = int.MaxValue / 2;
        }

        return material.ClassId;
    }

    private int Classify(Material material, Renderer? renderer)
    {
        if (Array.IndexOf(_known, material.Shader) < 0)
        {
            var template = renderer == null ? material.Name : RootOf(renderer.SceneObject).Name;
            if (_logged.Add(template))
            {
                Log.Warning($"[Render] '{template}' cannot share instanced batches: its material '{material.Name}' uses the shader '{material.Shader.Name}', which the instancing path does not know; it draws on its own.");
            }

            return 0;
        }

        var hash = material.HashApartFromColor();
        if (_byHash.TryGetValue(hash, out var list))
        {
            foreach (var (snapshot, id) in list)
            {
                if (snapshot.SameApartFromColor(material))
                {
                    return id;
                }
            }
        }

        if (_classes >= MaxClasses)
        {
            _byHash.Clear();
            _classes = 0;
            _generation++;
            material.ClassGeneration = _generation;
            list = null;
        }

        if (list == null)
        {
            list = new List<(Material, int)>(1);
            _byHash[hash] = list;
        }

        var made = _nextId++;
        list.Add((new Material(material), made));
        _classes++;
        return made;
    }

    private static SceneObject RootOf(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null)
        {
            t = t.Parent;
        }

        return t.SceneObject;
    }
}

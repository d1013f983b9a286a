using GeneralTools;
using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>The scene's registry of look-at targets, all of them and by kind, in registration order.</summary>
public class EyeTargets : Component
{
    private readonly List<EyeTarget> _list = new();
    private readonly Dictionary<EyeTargetType, List<EyeTarget>> _dictionary = new();

    public IReadOnlyList<EyeTarget> List => _list;

    public void Register(EyeTarget eyeTarget)
    {
        if (!_list.Contains(eyeTarget))
        {
            _list.Add(eyeTarget);
        }

        var ofKind = OfKind(eyeTarget.EyeTargetType, create: true)!;
        if (!ofKind.Contains(eyeTarget))
        {
            ofKind.Add(eyeTarget);
        }
    }

    public void Unregister(EyeTarget eyeTarget)
    {
        _list.Remove(eyeTarget);
        OfKind(eyeTarget.EyeTargetType, create: false)?.Remove(eyeTarget);
    }

    /// <summary>A new list of the registered targets of the set kinds, kind by kind in ascending order.</summary>
    public bool GetEyeTargetsByTypes(out List<EyeTarget> eyeTargets, BitFlags eyeTargetTypes)
    {
        eyeTargets = new List<EyeTarget>();
        foreach (var index in eyeTargetTypes.GetSetBitIndices())
        {
            AppendKind(eyeTargets, (EyeTargetType)index);
        }

        return eyeTargets.Count > 0;
    }

    /// <summary>As the bit-set form, with the kinds taken in array order.</summary>
    public bool GetEyeTargetsByTypes(out List<EyeTarget> eyeTargets, EyeTargetType[] eyeTargetTypes)
    {
        eyeTargets = new List<EyeTarget>();
        foreach (var type in eyeTargetTypes)
        {
            AppendKind(eyeTargets, type);
        }

        return eyeTargets.Count > 0;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the targets of the kinds, in array order, without allocating.</summary>
    public void FillByTypes(List<EyeTarget> into, EyeTargetType[] eyeTargetTypes)
    {
        into.Clear();
        foreach (var type in eyeTargetTypes)
        {
            AppendKind(into, type);
        }
    }

    /// <summary>
    /// As the bit-set form, into <paramref name="into"/> (cleared first) without allocating. The set comes by
    /// reference: its index list is cached in the caller's own field, not in a copy made for the call.
    /// </summary>
    public void FillByTypes(List<EyeTarget> into, ref BitFlags eyeTargetTypes)
    {
        into.Clear();
        foreach (var index in eyeTargetTypes.GetSetBitIndices())
        {
            AppendKind(into, (EyeTargetType)index);
        }
    }

    private void AppendKind(List<EyeTarget> into, EyeTargetType type)
    {
        if (_dictionary.TryGetValue(type, out var ofKind))
        {
            into.AddRange(ofKind);
        }
    }

    private List<EyeTarget>? OfKind(EyeTargetType type, bool create)
    {
        if (!_dictionary.TryGetValue(type, out var list) && create)
        {
            _dictionary[type] = list = new List<EyeTarget>();
        }

        return list;
    }
}

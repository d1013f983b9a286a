using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>A visual hand: its fingers' root and its bone lists.</summary>
public class HandVisual : Component
{
    public Transform? _fingersRoot;
    public HandTransform _handTransform;

    public Transform? FingersRoot => _fingersRoot;

    public HandTransform HandTransform => _handTransform;

    /// <summary>
    /// Authoring check: a finger list that holds exactly one transform is replaced by that transform and its active
    /// descendants in depth-first order (the transform itself first); a missing or longer list is left unchanged.
    /// </summary>
    public void OnValidate()
    {
        _handTransform.Index = Expand(_handTransform.Index);
        _handTransform.Middle = Expand(_handTransform.Middle);
        _handTransform.Ring = Expand(_handTransform.Ring);
        _handTransform.Pinky = Expand(_handTransform.Pinky);
        _handTransform.Thumb = Expand(_handTransform.Thumb);
    }

    private static Transform[] Expand(Transform[]? bones)
    {
        if (bones == null || bones.Length != 1 || bones[0] == null)
        {
            return bones!;
        }

        var list = new List<Transform>();
        Collect(bones[0], list, isRoot: true);
        return list.ToArray();
    }

    private static void Collect(Transform transform, List<Transform> into, bool isRoot)
    {
        if (!isRoot && !transform.SceneObject.ActiveSelf)
        {
            return;
        }

        into.Add(transform);
        foreach (var child in transform.Children)
        {
            Collect(child, into, isRoot: false);
        }
    }
}

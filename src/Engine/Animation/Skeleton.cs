using System.Numerics;

namespace Zoo.Engine.Animation;

/// <summary>
/// The bone transforms below an animator's object, found by name, with their rest pose (the local pose when the
/// skeleton was built or <see cref="CaptureRestPose"/> last ran) and the humanoid bones its avatar names.
/// </summary>
public sealed class Skeleton
{
    private readonly List<Transform> _bones = new();
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly int[] _human = new int[(int)HumanBone.LastBone];
    private Vector3[] _restPosition = Array.Empty<Vector3>();
    private Quaternion[] _restRotation = Array.Empty<Quaternion>();
    private Vector3[] _restScale = Array.Empty<Vector3>();

    public Skeleton(Transform root, Avatar? avatar = null)
    {
        Root = root;
        Avatar = avatar ?? Avatar.Default;
        Collect(root);
        for (var i = 0; i < _human.Length; i++)
        {
            var name = Avatar.GetBoneName((HumanBone)i);
            _human[i] = name == null ? -1 : IndexOf(name);
        }

        CaptureRestPose();
    }

    public Transform Root { get; }

    public Avatar Avatar { get; }

    public int BoneCount => _bones.Count;

    public Transform GetBone(int index) => _bones[index];

    /// <summary>Index of the first bone (depth first) with the name; -1 when none.</summary>
    public int IndexOf(string boneName) => _byName.TryGetValue(boneName, out var index) ? index : -1;

    public int IndexOf(HumanBone bone) => bone is >= 0 and < HumanBone.LastBone ? _human[(int)bone] : -1;

    public Transform? GetBone(HumanBone bone)
    {
        var index = IndexOf(bone);
        return index < 0 ? null : _bones[index];
    }

    public Transform? FindBone(string boneName)
    {
        var index = IndexOf(boneName);
        return index < 0 ? null : _bones[index];
    }

    public Vector3 GetRestPosition(int index) => _restPosition[index];

    public Quaternion GetRestRotation(int index) => _restRotation[index];

    public Vector3 GetRestScale(int index) => _restScale[index];

    /// <summary>Takes every bone's current local pose as its rest pose.</summary>
    public void CaptureRestPose()
    {
        var n = _bones.Count;
        _restPosition = new Vector3[n];
        _restRotation = new Quaternion[n];
        _restScale = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var bone = _bones[i];
            _restPosition[i] = bone.LocalPosition;
            _restRotation[i] = bone.LocalRotation;
            _restScale[i] = bone.LocalScale;
        }
    }

    /// <summary>Puts every bone back into its rest pose.</summary>
    public void ResetToRestPose()
    {
        for (var i = 0; i < _bones.Count; i++)
        {
            _bones[i].LocalPosition = _restPosition[i];
            _bones[i].LocalRotation = _restRotation[i];
            _bones[i].LocalScale = _restScale[i];
        }
    }

    private void Collect(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            _byName.TryAdd(child.SceneObject.Name, _bones.Count);
            _bones.Add(child);
            Collect(child);
        }
    }
}

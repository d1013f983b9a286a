using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// Feeds the hair material, every rendered frame, a capsule around the head (base, axis, inverse scale, height and
/// radius, in the space of the hair renderer's root bone) and a shake offset: the head's smoothed velocity in that
/// space, so the hair lags behind the head's moves.
/// </summary>
public class HairGrowRotation : Component
{
    public static readonly int HairCapsulePointId = Shader.PropertyToID("_HairCapsulePoint");
    public static readonly int HairCapsuleAxisId = Shader.PropertyToID("_HairCapsuleAxis");
    public static readonly int HairCapsuleInverseId = Shader.PropertyToID("_HairCapsuleInverse");
    public static readonly int HairCapsuleHeightId = Shader.PropertyToID("_HairCapsuleHeight");
    public static readonly int HairCapsuleRadiusId = Shader.PropertyToID("_HairCapsuleRadius");
    public static readonly int HairShakeOffsetId = Shader.PropertyToID("_HairShakeOffset");

    public Animator? _animator;
    public SkinnedMeshRenderer? _renderer;
    public Vector3 _offset = Vector3.Zero;
    public Vector3 _axis = Vector3.UnitY;
    public Vector3 _inverse = Vector3.One;
    public float _height = 1f;
    public float _radius = 0.4f;
    public float _shakeMultiplier = 1f;
    public float _shakeLerpSpeed = 1f;
    public bool _useFakePhysic;

    private Vector3 _lastLocalPoint;
    private Vector3 _localVelocity;
    private Material?[] _materials = [];
    private bool _started;

    public Vector3 LocalVelocity => _localVelocity;

    /// <summary>Pushes the capsule and the shake to the hair materials.</summary>
    public void Process()
    {
        if (!_started)
        {
            _started = true;
            _materials = _renderer?.SharedMaterials ?? [];
            if (_animator?.GetBoneTransform(HumanBone.Head) is { } first && _renderer != null)
            {
                _lastLocalPoint = Vector3.Transform(Vector3.Transform(_offset, first.LocalToWorldMatrix), RootOf(_renderer).WorldToLocalMatrix);
            }
        }

        if (_animator == null || _renderer == null || _animator.GetBoneTransform(HumanBone.Head) is not { } head)
        {
            return;
        }

        var toRoot = RootOf(_renderer).WorldToLocalMatrix;
        var p = Vector3.Transform(Vector3.Transform(_offset, head.LocalToWorldMatrix), toRoot);
        var d = Vec3.SafeNormalize(Vector3.TransformNormal(Vector3.TransformNormal(_axis, head.LocalToWorldMatrix), toRoot));
        var dt = Time.DeltaTime;
        if (_useFakePhysic && dt > 0f)
        {
            _localVelocity += ((p - _lastLocalPoint) / dt * _shakeMultiplier - _localVelocity) * Math.Clamp(dt * _shakeLerpSpeed, 0f, 1f);
            _lastLocalPoint = p;
        }

        foreach (var material in _materials)
        {
            if (material == null)
            {
                continue;
            }

            material.SetVector(HairCapsulePointId, new Vector4(p, 0f));
            material.SetVector(HairCapsuleAxisId, new Vector4(d, 0f));
            material.SetVector(HairCapsuleInverseId, new Vector4(_inverse, 0f));
            material.SetFloat(HairCapsuleHeightId, _height);
            material.SetFloat(HairCapsuleRadiusId, _radius);
            material.SetVector(HairShakeOffsetId, new Vector4(_localVelocity, 0f));
        }
    }

    // The space the capsule is given in: the renderer's root bone (a body's root, not the head: the shake is the
    // head's motion within the body).
    private static Transform RootOf(SkinnedMeshRenderer renderer) => renderer.RootBone ?? renderer.Transform;

    protected override void OnStart() => Process();
}

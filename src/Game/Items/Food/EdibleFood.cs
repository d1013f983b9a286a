using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.Zoo;

/// <summary>
/// A food with one mesh piece per stage of eating: each bite (at most one a second, the first no sooner than a second
/// after it appeared) hides the current piece and shows the next; the last bite ends it, and a burp follows a second
/// later. A pooled food then goes back to its pool (its stages reset for the next claim); only a food that belongs to
/// no pool is destroyed.
/// </summary>
public sealed class EdibleFood : Component, IEdibleFood
{
    public MeshCollider? _meshCollider;
    public MeshFilter[] _meshFilter = Array.Empty<MeshFilter>();
    public Sound? _biteSound;
    public Sound? _burpSound;
    public float _biteDuration = 1f;
    private int _bitesCount;
    private float _timer;

    [Inject]
    private AudioManager _audioManager = null!;

    public int BitesCount => _bitesCount;

    public void Bite(Transform soundParent)
    {
        if (_timer < _biteDuration)
        {
            return;
        }

        _timer = 0f;
        if (_bitesCount < _meshFilter.Length)
        {
            _meshFilter[_bitesCount].SceneObject.SetActive(false);
        }

        _bitesCount++;
        _audioManager.PlaySound(_biteSound, soundParent);
        if (_bitesCount < _meshFilter.Length)
        {
            var piece = _meshFilter[_bitesCount];
            piece.SceneObject.SetActive(true);
            if (_meshCollider != null && piece.SharedMesh is { } mesh)
            {
                _meshCollider.SetVertices(mesh.Vertices);
            }

            return;
        }

        _audioManager.PlaySound(_burpSound, soundParent, _biteDuration);
        FoodEnd.Finish(SceneObject);
    }

    protected override void OnEnable()
    {
        _bitesCount = 0;
        _timer = 0f;
        for (var i = 0; i < _meshFilter.Length; i++)
        {
            _meshFilter[i].SceneObject.SetActive(i == 0);
        }
    }

    protected override void OnUpdate()
    {
        if (_timer < _biteDuration)
        {
            _timer += Time.DeltaTime;
        }
    }
}

using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

/// <summary>
/// One reusable tear piece: it falls, feeds its velocity and seed to its dissolve shader, and dissolves after its
/// delay. Each piece draws with its own material copies, so pieces dissolve one by one rather than all together.
/// </summary>
public class Tear : Component
{
    private static readonly int Velocity = Shader.PropertyToID("_Velocity");
    private static readonly int Seed1 = Shader.PropertyToID("_Seed");
    private static readonly int Dissolve1 = Shader.PropertyToID("_Dissolve");

    public Rigidbody? _rigidbody;
    public Collider? _collider;
    public Renderer[] _meshRenderers = Array.Empty<Renderer>();
    public float _dissolveDelay = 7f;
    public float _dissolveDuration = 0.5f;
    public float _seed;
    public bool _isDissolving;
    public float _dissolveTime;

    private RoutineHandle? _dissolveRoutine;
    private readonly List<Material?[]> _sharedMaterials = new();

    public Rigidbody? Rigidbody => _rigidbody;

    public float DissolveDelay { get => _dissolveDelay; set => _dissolveDelay = value; }

    public float DissolveDuration { get => _dissolveDuration; set => _dissolveDuration = value; }

    public float Seed { get => _seed; set => _seed = value; }

    public bool IsDissolving => _isDissolving;

    /// <summary>The piece's own materials, renderer by renderer.</summary>
    public IReadOnlyList<Material?[]> Materials
    {
        get
        {
            CacheMaterials();
            return _sharedMaterials;
        }
    }

    /// <summary>Readies the piece for a new fall: dissolve cancelled and cleared, body falling from rest, object on.</summary>
    public void Prepare()
    {
        CacheMaterials();
        if (_isDissolving)
        {
            _dissolveRoutine?.Stop();
            _dissolveRoutine = null;
        }

        _isDissolving = false;
        SetAll(Dissolve1, 0f);
        _dissolveTime = Time.Time + _dissolveDelay;
        if (_rigidbody != null)
        {
            _rigidbody.IsKinematic = false;
            _rigidbody.UseGravity = true;
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
        }

        if (_collider != null)
        {
            _collider.IsTrigger = false;
        }

        SceneObject.SetActive(true);
    }

    /// <summary>Dissolves the piece over <paramref name="time"/> seconds, unless it already dissolves.</summary>
    public void Dissolve(float time)
    {
        if (_isDissolving || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        _isDissolving = true;
        _dissolveRoutine = StartRoutine(Dissolving(time));
    }

    protected override void OnStart() => CacheMaterials();

    protected override void OnUpdate()
    {
        if (_dissolveTime < Time.Time)
        {
            Dissolve(_dissolveDuration);
        }
    }

    protected override void OnFixedUpdate()
    {
        var velocity = _rigidbody?.Velocity ?? Vector3.Zero;
        foreach (var materials in _sharedMaterials)
        {
            foreach (var material in materials)
            {
                material?.SetVector(Velocity, new Vector4(velocity, 0f));
                material?.SetFloat(Seed1, _seed);
            }
        }
    }

    private IEnumerator Dissolving(float time)
    {
        var p = 0f;
        while (p < 1f)
        {
            SetAll(Dissolve1, p);
            p += Time.DeltaTime / Math.Max(time, 1e-6f);
            yield return null;
        }

        SetAll(Dissolve1, 0f);
        _isDissolving = false;
        _dissolveRoutine = null;
        SceneObject.SetActive(false);
    }

    // Copies the template's shared materials once per piece and draws with the copies.
    private void CacheMaterials()
    {
        if (_sharedMaterials.Count == _meshRenderers.Length)
        {
            return;
        }

        _sharedMaterials.Clear();
        foreach (var renderer in _meshRenderers)
        {
            var shared = renderer.SharedMaterials;
            var own = new Material?[shared.Length];
            for (var i = 0; i < shared.Length; i++)
            {
                own[i] = shared[i] == null ? null : new Material(shared[i]!);
            }

            renderer.SharedMaterials = own;
            _sharedMaterials.Add(own);
        }
    }

    private void SetAll(int property, float value)
    {
        foreach (var materials in _sharedMaterials)
        {
            foreach (var material in materials)
            {
                material?.SetFloat(property, value);
            }
        }
    }
}

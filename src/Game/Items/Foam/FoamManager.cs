/*
 * Recycles a fixed set of foam blobs through a queue and gathers their draw data for one instanced
 * draw. EnsureCreated builds the set once, called from OnStart or the first GetFoamPiece,
 * whichever comes first. During a frame ScheduleFoamDrawing fills the next slot of four parallel
 * arrays. OnLateUpdate passes those arrays and the slot count through FoamRenderFeature to its
 * pass, then sets the count to zero, so a blob must be scheduled again for each frame it should
 * appear in.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Veltrane.VR;

/// <summary>
/// The scene's foam: a fixed ring of <see cref="_maxProjectiles"/> blobs made before the first frame, handed out
/// oldest first (a blob still flying or lying in view is taken back), and drawn together with one instanced draw
/// a frame from arrays made once. Nothing is allocated after the first frame. (The physics engine has no per-body
/// solver iteration counts: the blobs step like every other body.)
/// </summary>
public sealed class FoamManager : Component
{
    public static readonly Vector3 HiddenPosition = new(0f, -8f, 0f);

    public FoamRenderFeature _foamRenderFeature = new();
    public float _scaleMin = 0.01f;
    public float _scaleMax = 0.02f;
    public float _dissolveDelayMin = 4f;
    public float _dissolveDelayMax = 8f;
    public Template? _foam;
    /// <summary>
    /// Read once, in EnsureCreated, to size both the queue and the arrays; a change after that has
    /// no effect.
    /// </summary>
    public int _maxProjectiles = 100;
    public Transform? _foamBuffer;
    private readonly Queue<Foam> _foamPieces = new();
    private Matrix4x4[] _foamMatrices = Array.Empty<Matrix4x4>();
    private Vector4[] _foamVelocities = Array.Empty<Vector4>();
    private float[] _foamSeeds = Array.Empty<float>();
    private float[] _foamDissolve = Array.Empty<float>();
    /// <summary>
    /// Slots filled since the last OnLateUpdate, which is also the index of the next free slot.
    /// </summary>
    private int _foamsToDraw;
    private bool _created;

    [Inject]
    private DiContainer _diContainer = null!;

    public int Count => _foamPieces.Count;

    /// <summary>Every blob, oldest first.</summary>
    public IReadOnlyCollection<Foam> Pieces => _foamPieces;

    /// <summary>The blobs handed to the pass last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>The oldest blob, hidden at <see cref="HiddenPosition"/> and launched, and now the newest.</summary>
    public Foam? GetFoamPiece()
    {
        EnsureCreated();
        if (_foamPieces.Count == 0)
        {
            return null;
        }

        // Moving the head to the tail keeps the blob in the queue while it is in use: with 100
        // blobs, the 101st call returns the same blob as the first.
        var foam = _foamPieces.Dequeue();
        foam.Transform.Position = HiddenPosition;
        foam.Rigidbody?.MovePosition(HiddenPosition);
        foam.PrepareToShoot();
        _foamPieces.Enqueue(foam);
        return foam;
    }

    public void ScheduleFoamDrawing(Transform transform, Vector3 rigidbodyVelocity, float seed, float dissolveProgress)
    {
        // A full frame drops the extra blob instead of growing the arrays. Before EnsureCreated
        // has run the arrays have length 0, so every call ends here.
        if (_foamsToDraw >= _foamMatrices.Length)
        {
            return;
        }

        var i = _foamsToDraw++;
        _foamMatrices[i] = transform.LocalToWorldMatrix;
        _foamVelocities[i] = new Vector4(rigidbodyVelocity, 0f);
        _foamSeeds[i] = seed;
        _foamDissolve[i] = dissolveProgress;
    }

    public void WakeAllFoams()
    {
        var gravity = global::Zoo.Engine.Physics.PhysicsWorld.Of(Host).Gravity;
        foreach (var foam in _foamPieces)
        {
            if (foam.Rigidbody is { } body)
            {
                body.WakeUp();
                // VelocityChange ignores mass, so each body gains the speed that one second of
                // free fall would give it.
                body.AddForce(gravity, global::Zoo.Engine.Physics.ForceMode.VelocityChange);
            }
        }
    }

    protected override void OnStart() => EnsureCreated();

    protected override void OnLateUpdate()
    {
        DrawnLastFrame = _foamsToDraw;
        _foamRenderFeature.SetDrawParams(_foamsToDraw, _foamMatrices, _foamVelocities, _foamSeeds, _foamDissolve);
        _foamRenderFeature.Render(RenderWorld.Of(Host));
        // Only the count is reset. Old entries stay in the arrays, and the pass leaves them out by
        // drawing just the first count matrices.
        _foamsToDraw = 0;
    }

    protected override void OnDestroy()
    {
        _foamRenderFeature.IsActive = false;
        foreach (var foam in _foamPieces)
        {
            if (!foam.IsDestroyed)
            {
                foam.SceneObject.Destroy();
            }
        }

        // _created stays true, so a later GetFoamPiece finds an empty queue and returns null
        // instead of building new blobs.
        _foamPieces.Clear();
    }

    private void EnsureCreated()
    {
        if (_created)
        {
            return;
        }

        // Set before the work, so a missing or unfit template is reported once and not tried again
        // on each GetFoamPiece.
        _created = true;
        // A negative setting becomes 0, since a negative array length would throw.
        var count = Math.Max(0, _maxProjectiles);
        _foamMatrices = new Matrix4x4[count];
        _foamVelocities = new Vector4[count];
        _foamSeeds = new float[count];
        _foamDissolve = new float[count];
        if (_foam == null)
        {
            Log.Warning($"[FoamManager] {SceneObject.Name}: no blob template; there is no foam.");
            return;
        }

        var random = GameRandom.Of(Host);
        var parent = _foamBuffer ?? Transform;
        for (var i = 0; i < count; i++)
        {
            var copy = _diContainer.InstantiateTemplate(_foam, SceneObject.Scene, parent);
            var foam = copy.GetComponent<Foam>();
            if (foam == null)
            {
                Log.Warning($"[FoamManager] {SceneObject.Name}: the blob template '{_foam.Name}' has no foam component; there is no foam.");
                copy.DestroyImmediate();
                return;
            }

            // One random number serves all three axes, so blobs differ in size but keep their
            // proportions.
            copy.Transform.LocalScale = new Vector3(random.Range(_scaleMin, _scaleMax));
            foam.DissolveDelay = random.Range(_dissolveDelayMin, _dissolveDelayMax);
            copy.SetActive(false);
            copy.Transform.Position = HiddenPosition;
            foam.Seed = random.Range(0f, 100f);
            foam.Index = i;
            _foamPieces.Enqueue(foam);
        }

        _foamRenderFeature.Create();
        _foamRenderFeature.IsActive = true;
    }
}

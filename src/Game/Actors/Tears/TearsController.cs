/*
 * Fills a queue with tear pieces made from one template at start, then serves each request by
 * rotating that queue. The pieces are never returned by their users: with ten pieces, the eleventh
 * request hands out the first again, even if it is still falling. Callers must therefore ready a
 * piece with Tear.Prepare before use.
 */
using System.Numerics;
using VLQ;
using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>A fixed ring of reusable tear pieces, created at start and handed out in turn.</summary>
public class TearsController : Component
{
    public Vector2 _scale = new(0.8f, 1.2f);
    public Vector2 _dissolveDelay = new(1.5f, 3f);
    public Transform? _tearBuffer;
    public Template? _tearTemplate;
    public int _maxProjectiles = 10;

    private readonly Queue<Tear> _tearPieces = new();

    public int PieceCount => _tearPieces.Count;

    /// <summary>The piece at the head of the ring, moved to its tail (busy or not).</summary>
    public Tear? GetTearPiece()
    {
        // Empty before start has run, after destruction, or when the template was unusable;
        // callers must accept null.
        if (_tearPieces.Count == 0)
        {
            return null;
        }

        var piece = _tearPieces.Dequeue();
        _tearPieces.Enqueue(piece);
        return piece;
    }

    protected override void OnStart()
    {
        if (_tearTemplate == null)
        {
            Log.Error($"[TearsController] {Name}: no tear template is authored; no tears fall.");
            return;
        }

        var parent = _tearBuffer ?? Transform;
        for (var i = 0; i < _maxProjectiles; i++)
        {
            var tear = _tearTemplate.Instantiate(SceneObject.Scene!, parent).GetComponent<Tear>();
            if (tear == null)
            {
                Log.Error($"[TearsController] {Name}: the tear template has no Tear; no tears fall.");
                return;
            }

            tear.Transform.LocalScale = new Vector3(Utilities.RandomBetween(_scale));
            tear.DissolveDelay = Utilities.RandomBetween(_dissolveDelay);
            tear.Seed = Random.Range(0f, 100f);
            // A piece stays off until Prepare sets its dissolve time; that time starts at zero, so
            // an active piece would begin to dissolve straight away.
            tear.SceneObject.SetActive(false);
            _tearPieces.Enqueue(tear);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var tear in _tearPieces)
        {
            tear.SceneObject.Destroy();
        }

        _tearPieces.Clear();
    }
}

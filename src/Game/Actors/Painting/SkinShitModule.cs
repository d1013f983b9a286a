using System.Collections;
using System.Numerics;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// Stains from droppings: a body hit (through the body's hit aggregate; the head does not stain) by a dropping of a
/// kind one of <see cref="_shitTypes"/> names paints a few dabs of that type around the hit point, one per frame,
/// into the stain layer, and the character says its "HitWithShit" line, at most once per <see cref="_shitVoicelineDelay"/> seconds.
/// </summary>
public class SkinShitModule : ActorModule
{
    public SkinShitType[] _shitTypes = Array.Empty<SkinShitType>();
    public ActorPainter? _brush;
    public float _shitVoicelineDelay = 3f;

    private float _lastShitVoicelineTime;
    private RagdollHitReciever? _subscribed;

    [Inject]
    private ActorPaintableContainerModule _paintableContainer = null!;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    /// <summary>Dabs painted since creation.</summary>
    public int DabsPainted { get; private set; }

    /// <summary>Stain lines asked for since creation.</summary>
    public int LinesAsked { get; private set; }

    public override void InitializeModule()
    {
    }

    /// <summary>Starts painting one stain of <paramref name="shitType"/> at <paramref name="position"/>.</summary>
    public void CreateShit(IActorPaintableContainer paintableContainer, SkinShitType shitType, Vector3 position) =>
        StartRoutine(PaintStain(paintableContainer, shitType, position));

    public void OnFullHit(SceneObject? gameObject, Vector3 point, Vector3 impulse, float impulseTrigger)
    {
        var item = gameObject?.GetComponent<PickupPoolingItem>();
        if (item?.ItemType is not { } kind)
        {
            return;
        }

        SkinShitType? type = null;
        foreach (var candidate in _shitTypes)
        {
            if (candidate != null && candidate.PoopPickupTypes.HasFlagByIndex(kind.Value))
            {
                type = candidate;
                break;
            }
        }

        if (type == null)
        {
            return;
        }

        if (Time.Time - _lastShitVoicelineTime > _shitVoicelineDelay)
        {
            _lastShitVoicelineTime = Time.Time;
            LinesAsked++;
            _actorVoicelineManager.PlayOnActor(_actorMouthAnimator, VoicePrompt.HitWithShit, true, true);
        }

        StartRoutine(PaintStain(_paintableContainer, type, point));
    }

    protected override void OnEnable()
    {
        _subscribed = _bodyReferences.BodyHitReciever;
        if (_subscribed != null)
        {
            _subscribed.OnHit += OnFullHit;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.OnHit -= OnFullHit;
            _subscribed = null;
        }
    }

    private IEnumerator PaintStain(IActorPaintableContainer container, SkinShitType type, Vector3 point)
    {
        yield return null;
        if (_brush == null)
        {
            yield break;
        }

        var random = GameRandom.Of(Host);
        var n = random.Range(type.PointsCount.X, type.PointsCount.Y);
        for (var i = 0; i < n; i++)
        {
            var max = type.MaxOffset;
            var offset = new Vector3(random.Range(-max, max), random.Range(-max, max), random.Range(-max, max));
            var size = random.Range(type.BrushSize.X, type.BrushSize.Y);
            _brush.Color = Color.Lerp(type.Color0, type.Color1, random.Range(0f, 1f));
            _brush.Draw(container, point + offset, size);
            DabsPainted++;
            yield return null;
        }
    }
}

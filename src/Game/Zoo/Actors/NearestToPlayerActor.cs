/*
 * Scores characters by how squarely the player's head faces them and keeps the best one for other
 * code to read. The physics step counts up to the period, then passes the head's position and
 * forward to Evaluate, which runs each candidate through Consider. One running best score is
 * shared across both groups, so an additional actor must beat the best pooled one, not merely
 * equal it.
 */
using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR.Locomotion;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>
/// The character the player faces from close by, evaluated every few physics steps: pooled characters outside the
/// cages, then the registered additional ones. The answer is never cleared; it keeps the last character that qualified.
/// </summary>
public sealed class NearestToPlayerActor : Component
{
    public int _calculationPeriod = 1;
    public float _maxDistance = 4f;
    public float _minDot = 0.7f;

    private int _step;
    private ActorBase? _nearestActor;
    private readonly List<ActorBase> _additionalActors = new();

    [Inject]
    private ILocomotion _playerLocomotion = null!;

    [Inject]
    private ActorPooling _actorPooling = null!;

    [Inject]
    private Zones _zones = null!;

    public ActorBase? NearestActor => _nearestActor;

    public void RegisterActor(ActorBase actor)
    {
        if (!_additionalActors.Contains(actor))
        {
            _additionalActors.Add(actor);
        }
    }

    public void UnegisterActor(ActorBase actor) => _additionalActors.Remove(actor);

    protected override void OnFixedUpdate()
    {
        _step++;
        // The floor of 1 keeps a zero or negative period from dividing by zero; a period of 5
        // evaluates on each fifth step.
        if (_step % Math.Max(1, _calculationPeriod) != 0)
        {
            return;
        }

        _step = 0;
        var head = _playerLocomotion.Rig?.HeadTransform;
        if (head == null)
        {
            return;
        }

        Evaluate(head.Position, head.Forward);
    }

    /// <summary>One evaluation from the head's position and full three-dimensional forward.</summary>
    public void Evaluate(Vector3 position, Vector3 forward)
    {
        var best = 0f;
        foreach (var list in _actorPooling.BusyLists())
        {
            foreach (var item in list)
            {
                if (item.ActorBase is { } actor)
                {
                    Consider(actor, true, position, forward, ref best);
                }
            }
        }

        foreach (var actor in _additionalActors)
        {
            Consider(actor, false, position, forward, ref best);
        }
    }

    private void Consider(ActorBase actor, bool cageTest, Vector3 position, Vector3 forward, ref float best)
    {
        // Measures from the animated root when there is one, since it can stand apart from the
        // actor's own transform.
        var root = actor.ActorInstaller?.GetModule<AnimatorModule>()?.Root.Position ?? actor.Transform.Position;
        if (cageTest && _zones.CheckZone(root, ZoneSets.Cages))
        {
            return;
        }

        var d = root - position;
        d.Y = 0f;
        var distance = d.Length();
        // A character right at the head's flat position gets a zero direction, hence score 0,
        // which cannot exceed the starting best of 0.
        var u = distance <= 0.00001f ? Vector3.Zero : d / distance;
        var score = Vector3.Dot(forward, u);
        // Distance only limits, it does not rank: with level gaze, one 3.9 away dead ahead (1.0)
        // beats one 1 away at 0.9. Only the direction is flattened, so pitching the head 60
        // degrees down caps the score at 0.5, under the default 0.7.
        if (score < _minDot || score <= best || distance > _maxDistance)
        {
            return;
        }

        _nearestActor = actor;
        best = score;
    }
}

using GeneralTools;
using System.Numerics;
using Quests;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// On the instant camera: for each shot, every spawned character whose head lies within the view cone and in clear
/// sight is reported as <c>OnPhotoShot</c> with the kinds of the pooled items in its sockets. The list handed to
/// the hub is reused for every report: subscribers read it during the call.
/// </summary>
public sealed class PolaroidShotListener : Component
{
    private readonly List<PickupTypes> _registeredPickupsOnActors = new();
    private IPolaroidCamera? _subscribed;

    [Inject]
    private TaskEventCollector _taskEventCollector = null!;

    [Inject]
    private IActorRoster? _actorPooling;

    [Inject]
    private IQuestLineCaster? _lineCaster;

    /// <summary>The camera; found on this object when not set.</summary>
    public IPolaroidCamera? Polaroid { get; set; }

    /// <summary>Smallest cosine between the camera's forward axis and the direction to a head (0.5: within 60°).</summary>
    public float Dot { get; set; } = 0.5f;

    /// <summary>Layers that block the view.</summary>
    public int GroundLayer { get; set; }

    public IActorRoster? ActorPooling
    {
        get => _actorPooling;
        set => _actorPooling = value;
    }

    /// <summary>The line cast used for the sight check; without one nothing blocks the view.</summary>
    public IQuestLineCaster? LineCaster
    {
        get => _lineCaster;
        set => _lineCaster = value;
    }

    public TaskEventCollector TaskEventCollector => _taskEventCollector;

    /// <summary>Whether the point lies in the shot's view cone.</summary>
    public bool IsInFOV(Pose shotPose, Vector3 worldPosition)
    {
        var offset = worldPosition - shotPose.Position;
        var direction = offset.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(offset);
        var forward = Vector3.Transform(Vector3.UnitZ, shotPose.Rotation);
        return Dot <= Vector3.Dot(direction, forward);
    }

    protected override void OnEnable()
    {
        _subscribed = Polaroid ?? GetComponent<IPolaroidCamera>();
        if (_subscribed != null)
        {
            _subscribed.OnShot += OnShot;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.OnShot -= OnShot;
            _subscribed = null;
        }
    }

    private void OnShot(Pose shotPose, float fov)
    {
        ActorPooling?.ForEachBusyActor(actor => Report(actor, shotPose));
    }

    private void Report(ActorBase actor, Pose shotPose)
    {
        if (actor == null || actor.IsDestroyed)
        {
            return;
        }

        var body = actor.GetComponentInChildren<IQuestActorBody>(includeInactive: true);
        var head = body?.HeadTransform;
        if (body == null || head == null)
        {
            return;
        }

        var headPoint = head.Position;
        if (!IsInFOV(shotPose, headPoint))
        {
            return;
        }

        if (LineCaster != null && LineCaster.Linecast(shotPose.Position, headPoint, GroundLayer))
        {
            return;
        }

        _registeredPickupsOnActors.Clear();
        foreach (var socket in body.Sockets)
        {
            if (socket == null)
            {
                continue;
            }

            foreach (var item in socket.Socketables)
            {
                if (PooledKind.Of(item?.SceneObject) is { } kind)
                {
                    _registeredPickupsOnActors.Add(kind);
                }
            }
        }

        TaskEventCollector.RaisePhotoShot(actor, _registeredPickupsOnActors);
    }
}

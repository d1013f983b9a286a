/*
 * Holds the renderers, transforms, colliders, hit receivers and sockets of one character, so that
 * other modules ask here instead of searching the hierarchy. The three list getters gather the
 * parts that are present, in a fixed order, on first use and hand out the same list afterwards.
 * Quest code reaches the body through interfaces, for the head transform, the sockets and the head
 * glow. Bind also puts the body hit receiver into the container under its quest interface.
 */
using Quests;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>The one place that names a character's body parts, authored on its template.</summary>
public class BodyReferencesModule : ActorModule, IQuestActorBody, IQuestHeadGlow
{
    public Rigidbody? _rigidbody;
    public SkinnedMeshRenderer? _headRenderer;
    public SkinnedMeshRenderer? _bodyRenderer;
    public LodGroup? _bodyLODGroup;
    public LodGroup? _headLODGroup;
    public Renderer? _leftEye;
    public Renderer? _rightEye;
    public Transform? _headArmatureTransform;
    public Transform? _leftEyeTransform;
    public Transform? _rightEyeTransform;
    public Transform? _jawTransform;
    public RagdollHitReciever? _headHitReciever;
    public RagdollHitReciever? _bodyHitReciever;
    public Rigidbody? _leftHandRigidbody;
    public Rigidbody? _rightHandRigidbody;
    /// <summary>
    /// Empty rather than null by default, so callers can loop over a character without pickups or
    /// colliders.
    /// </summary>
    public Pickup[] _pickups = Array.Empty<Pickup>();
    public Collider[] _colliders = Array.Empty<Collider>();
    public SocketBase? _leftHandSocket;
    public SocketBase? _rightHandSocket;
    public SocketBase? _leftBeltSocket;
    public SocketBase? _rightBeltSocket;
    public SocketBase? _leftHandcuffsSocket;
    public SocketBase? _rightHandcuffsSocket;
    public SocketBase? _mouthSocket;
    /// <summary>
    /// This socket and the five after it have no property of their own; they are reached by field
    /// or through the socket lists below.
    /// </summary>
    public SocketBase? _chestSocket;
    public SocketBase? _beltSocket;
    public SocketBase? _hatSocket;
    public SocketBase? _glassesSocket;
    public SocketBase? _maskSocket;
    public SocketBase? _noseSocket;

    /// <summary>
    /// These lists are filled by their getters on first read. An empty list means "not built yet",
    /// so a body without such parts scans its fields again at each read.
    /// </summary>
    private readonly List<SkinnedMeshRenderer> _skinRenderers = new();
    private readonly List<SocketBase> _sockets = new();
    private readonly List<SocketBase> _headSockets = new();

    public Rigidbody? Rigidbody => _rigidbody;
    public SkinnedMeshRenderer? HeadRenderer => _headRenderer;
    public SkinnedMeshRenderer? BodyRenderer => _bodyRenderer;
    public LodGroup? BodyLODGroup => _bodyLODGroup;
    public LodGroup? HeadLODGroup => _headLODGroup;
    public Renderer? LeftEye => _leftEye;
    public Renderer? RightEye => _rightEye;
    public Transform? HeadArmatureTransform => _headArmatureTransform;
    public Transform? LeftEyeTransform => _leftEyeTransform;
    public Transform? RightEyeTransform => _rightEyeTransform;
    public Transform? JawTransform => _jawTransform;
    public RagdollHitReciever? HeadHitReciever => _headHitReciever;
    public RagdollHitReciever? BodyHitReciever => _bodyHitReciever;
    public Rigidbody? LeftHandRigidbody => _leftHandRigidbody;
    public Rigidbody? RightHandRigidbody => _rightHandRigidbody;
    public Pickup[] Pickups => _pickups;
    public Collider[] Colliders => _colliders;
    public SocketBase? LeftHandSocket => _leftHandSocket;
    public SocketBase? RightHandSocket => _rightHandSocket;
    public SocketBase? LeftBeltSocket => _leftBeltSocket;
    public SocketBase? RightBeltSocket => _rightBeltSocket;
    public SocketBase? LeftHandcuffsSocket => _leftHandcuffsSocket;
    public SocketBase? RightHandcuffsSocket => _rightHandcuffsSocket;
    public SocketBase? MouthSocket => _mouthSocket;

    /// <summary>Head and body renderer, in that order, without the absent ones.</summary>
    public IReadOnlyList<SkinnedMeshRenderer> SkinRenderers
    {
        get
        {
            // Once one renderer has been found the list stays as it is: a field assigned later is
            // not picked up, because nothing here clears the list.
            if (_skinRenderers.Count == 0)
            {
                AddPresent(_skinRenderers, _headRenderer, _bodyRenderer);
            }

            return _skinRenderers;
        }
    }

    /// <summary>Left and right hand, belt and handcuffs, then hat, glasses, mask, nose, belt, chest, mouth; absent ones left out.</summary>
    public IReadOnlyList<SocketBase> Sockets
    {
        get
        {
            if (_sockets.Count == 0)
            {
                // Absent sockets leave no gap. With only a right hand and a hat socket the list is
                // those two, at 0 and 1, so an index does not tell the kind of socket.
                AddPresent(_sockets, _leftHandSocket, _rightHandSocket, _leftBeltSocket, _rightBeltSocket, _leftHandcuffsSocket,
                    _rightHandcuffsSocket, _hatSocket, _glassesSocket, _maskSocket, _noseSocket, _beltSocket, _chestSocket, _mouthSocket);
            }

            // Hands out the cached list itself, not a copy, so callers share one instance.
            return _sockets;
        }
    }

    /// <summary>Hat, glasses, mask, nose, mouth; absent ones left out.</summary>
    public IReadOnlyList<SocketBase> HeadSockets
    {
        get
        {
            if (_headSockets.Count == 0)
            {
                // These sockets are also in Sockets, so code that walks both lists meets them
                // twice.
                AddPresent(_headSockets, _hatSocket, _glassesSocket, _maskSocket, _noseSocket, _mouthSocket);
            }

            return _headSockets;
        }
    }

    Transform? IQuestActorBody.HeadTransform => _headArmatureTransform;

    /// <summary>
    /// Needs no copy or cast: IReadOnlyList is covariant, so the list of SocketBase serves as a
    /// list of IQuestSocket.
    /// </summary>
    IReadOnlyList<IQuestSocket> IQuestActorBody.Sockets => Sockets;

    /// <summary>Writes the float on the head renderer's own material (the first write copies the shared one).</summary>
    public void SetHeadGlow(string property, float value) => _headRenderer?.Material?.SetFloat(property, value);

    /// <summary>Binds the module as usual, and the body hit aggregate as the character's hit receiver for the quest listeners.</summary>
    public override void Bind(DiContainer container)
    {
        base.Bind(container);
        if (_bodyHitReciever != null)
        {
            // The factory below captures this local, so the binding keeps giving the receiver
            // assigned now, even if the field changes later.
            var body = _bodyHitReciever;
            container.Bind<IQuestHitReceiver>().FromMethod(_ => body).AsSingle().NonLazy();
        }
    }

    public override void InitializeModule()
    {
    }

    /// <summary>
    /// Appends the non-null items in argument order and does not clear first, so callers pass an
    /// empty list.
    /// </summary>
    private static void AddPresent<T>(List<T> into, params T?[] items) where T : class
    {
        foreach (var item in items)
        {
            if (item != null)
            {
                into.Add(item);
            }
        }
    }
}

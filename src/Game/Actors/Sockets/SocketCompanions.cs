/*
 * Routes socket events to small reactions: hand layer weights, item tags and collisions with the
 * body. The abstract base subscribes to each watched socket on enable and unsubscribes on disable,
 * passing the socket along with the item to the subclass. Subclasses supply the two reactions and
 * may narrow the watched sockets. Each reaction on attaching has a counterpart on leaving that
 * undoes it.
 */
using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Base of the components that react to items entering and leaving the sockets of a character's body.</summary>
public abstract class BodySocketsListener : Component
{
    [Inject]
    protected BodyReferencesModule _bodyReferences = null!;

    /// <summary>
    /// Read again at every enable, so an override may return a freshly built sequence.
    /// </summary>
    protected virtual IEnumerable<SocketBase> Watched => _bodyReferences.Sockets;

    protected abstract void OnAttached(SocketBase socket, Socketable socketable);

    protected abstract void OnUnattached(SocketBase socket, Socketable socketable);

    protected override void OnEnable()
    {
        foreach (var socket in Watched)
        {
            var s = socket;
            Action<Socketable, bool> attached = (item, _) => OnAttached(s, item);
            Action<Socketable> unattached = item => OnUnattached(s, item);
            s.Attached += attached;
            s.Unattached += unattached;
            // The delegates are kept because removal needs the same instances that were added;
            // equal-looking lambdas would not match.
            _handlers.Add((s, attached, unattached));
        }
    }

    protected override void OnDisable()
    {
        foreach (var (s, attached, unattached) in _handlers)
        {
            s.Attached -= attached;
            s.Unattached -= unattached;
        }

        // The next enable builds new delegates, so without this the list would grow with stale
        // entries at each cycle.
        _handlers.Clear();
    }

    private readonly List<(SocketBase, Action<Socketable, bool>, Action<Socketable>)> _handlers = new();
}

/// <summary>Raises a hand's holding layer to <see cref="_maxWeight"/> while its socket holds an item.</summary>
public class SocketHandPoser : BodySocketsListener
{
    public float _maxWeight = 0.7f;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    /// <summary>
    /// OfType drops null entries, so a body missing a hand socket yields only the other one.
    /// </summary>
    protected override IEnumerable<SocketBase> Watched => new[] { _bodyReferences.LeftHandSocket, _bodyReferences.RightHandSocket }.OfType<SocketBase>();

    protected override void OnAttached(SocketBase socket, Socketable socketable) => Set(socket, _maxWeight);

    protected override void OnUnattached(SocketBase socket, Socketable socketable) => Set(socket, 0f);

    /// <summary>
    /// Picks the animator layer from the socket's identity; a socket that is neither hand changes
    /// nothing.
    /// </summary>
    private void Set(SocketBase socket, float weight)
    {
        if (socket == _bodyReferences.LeftHandSocket)
        {
            _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.LEFT_HAND, weight);
        }
        else if (socket == _bodyReferences.RightHandSocket)
        {
            _animatorModule.SetLayerWeight(ActorAnimatorFields.Layers.RIGHT_HAND, weight);
        }
    }
}

/// <summary>Gives carried items the tag <see cref="_tagWhenAttached"/> and their own tag back when they leave.</summary>
public class SocketTagChanger : BodySocketsListener
{
    public string _tagWhenAttached = "Untagged";
    /// <summary>
    /// The tag each carried item had before it was changed, kept until the item leaves.
    /// </summary>
    private readonly Dictionary<Socketable, string> _tags = new();

    protected override void OnAttached(SocketBase socket, Socketable socketable)
    {
        // TryAdd fails for an item already recorded, so a repeated attach cannot overwrite its own
        // tag with the replacement one.
        if (_tags.TryAdd(socketable, socketable.SceneObject.Tag))
        {
            socketable.SceneObject.Tag = _tagWhenAttached;
        }
    }

    protected override void OnUnattached(SocketBase socket, Socketable socketable)
    {
        // Remove hands back the stored tag and forgets the item in one step; an unrecorded item
        // keeps its present tag.
        if (_tags.Remove(socketable, out var tag))
        {
            socketable.SceneObject.Tag = tag;
        }
    }
}

/// <summary>Keeps carried items from colliding with the carrier's body.</summary>
public class SocketCollisionChanger : BodySocketsListener
{
    protected override void OnAttached(SocketBase socket, Socketable socketable) =>
        VLQ.Utilities.IgnoreCollision(socketable.Colliders, _bodyReferences.Colliders, true);

    protected override void OnUnattached(SocketBase socket, Socketable socketable) =>
        VLQ.Utilities.IgnoreCollision(socketable.Colliders, _bodyReferences.Colliders, false);
}

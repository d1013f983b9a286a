/*
 * Drives an animator layer for each hand from socket events: the base class reports an item
 * entering or leaving, and Set turns the socket into the matching layer and writes the weight,
 * which is zero once the item leaves.
 */
using Veltrane.VR;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Raises a hand's holding layer to <see cref="_maxWeight"/> while its socket holds an item.</summary>
public class SocketHandPoser : BodySocketsListener
{
    public float _maxWeight = 0.7f;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    /// <summary>
    /// OfType filters out a null hand socket, which the base class could not subscribe to.
    /// </summary>
    protected override IEnumerable<SocketBase> Watched => new[] { _bodyReferences.LeftHandSocket, _bodyReferences.RightHandSocket }.OfType<SocketBase>();

    protected override void OnAttached(SocketBase socket, Socketable socketable) => Set(socket, _maxWeight);

    protected override void OnUnattached(SocketBase socket, Socketable socketable) => Set(socket, 0f);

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

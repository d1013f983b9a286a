using Veltrane.Actors;
using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>One side of the visitors' area: its observe points and its cage-front points.</summary>
[Serializable]
public sealed class ActorWorldSide
{
    public Transform[] _observePoints = [];
    public Transform[] _interactivePoints = [];

    public Transform[] ObservePoints => _observePoints;

    public Transform[] InteractivePoints => _interactivePoints;
}

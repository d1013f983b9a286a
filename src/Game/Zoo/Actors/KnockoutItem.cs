using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>Marks an item whose body hits knock characters out (not only hits on the head).</summary>
public sealed class KnockoutItem : Component
{
}

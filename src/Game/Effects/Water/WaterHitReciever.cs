/*
 * Hands a hit's arguments on unchanged to the event's subscribers, so reactions can be attached
 * from outside; with no subscriber a hit does nothing.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Effects;

/// <summary>Raises <see cref="OnHit"/> for every water hit.</summary>
public sealed class WaterHitReciever : Component, IWaterReciever
{
    public event Action<Rigidbody?, Vector3, Vector3, float>? OnHit;

    public void RecieveWater(Rigidbody? rigidbody, Vector3 point, Vector3 direction, float force) => OnHit?.Invoke(rigidbody, point, direction, force);
}

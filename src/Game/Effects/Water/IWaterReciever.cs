using System.Numerics;
using Zoo.Engine.Physics;

namespace Effects;

/// <summary>Something a water stream can hit.</summary>
public interface IWaterReciever
{
    void RecieveWater(Rigidbody? rigidbody, Vector3 point, Vector3 direction, float force);
}

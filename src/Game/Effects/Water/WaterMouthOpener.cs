using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Effects;

/// <summary>Turns its body against <see cref="_torque"/> × force when water lands within <see cref="_maxDistance"/> of its origin.</summary>
public sealed class WaterMouthOpener : Component, IWaterReciever
{
    public Rigidbody? _rigidbody;
    public Transform? _origin;
    public Vector3 _torque;
    public float _maxDistance = 1f;

    public void RecieveWater(Rigidbody? rigidbody, Vector3 point, Vector3 direction, float force)
    {
        if (_rigidbody != null && _origin != null && Vector3.Distance(point, _origin.Position) <= _maxDistance)
        {
            _rigidbody.AddTorque(-_torque * force, ForceMode.Force);
        }
    }
}

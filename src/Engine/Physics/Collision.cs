using System.Numerics;

namespace Zoo.Engine.Physics;

/// <summary>
/// A contact between two colliders as seen by one side: handed to <see cref="ICollisionEnterHandler"/>,
/// <see cref="ICollisionStayHandler"/> and <see cref="ICollisionExitHandler"/>. Each callback gets its own
/// instance, which stays valid after the callback.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider thisCollider, Collider other, Vector3 relativeVelocity, Vector3 impulse, ContactPoint[] contacts)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        _contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other rigid body's object, or the other collider's object when it is static.</summary>
    public SceneObject SceneObject => Rigidbody?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    /// <summary>
    /// The other body's velocity minus this body's, in m/s: for enter, as the bodies approached (before the step
    /// resolved the impact); for stay and exit, after the step.
    /// </summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total impulse the contact applied to this side during the step (along the contact normals), kg m/s.</summary>
    public Vector3 Impulse { get; }

    public int ContactCount => _contacts.Length;

    /// <summary>The contact points (none on exit).</summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public ContactPoint GetContact(int index) => _contacts[index];

    /// <summary>Copies the contact points into <paramref name="buffer"/> and returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        var n = Math.Min(buffer.Length, _contacts.Length);
        Array.Copy(_contacts, buffer, n);
        return n;
    }

    public override string ToString() => $"collision of {ThisCollider} with {Collider} ({ContactCount} points, impulse {Impulse.Length():F3})";
}

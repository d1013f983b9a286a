using System.Numerics;

namespace Zoo.Engine.Physics;

/// <summary>
/// A contact between two colliders as seen by one side: handed to <see cref="ICollisionEnterHandler"/>,
/// <see cref="ICollisionStayHandler"/> and <see cref="ICollisionExitHandler"/>. The world reuses its instances from
/// step to step, so a report is valid during its callback only: keep a <see cref="Copy"/>, or the values, for later.
/// </summary>
public sealed class Collision
{
    /// <summary>The solver keeps at most four points per contact.</summary>
    internal const int MaxContacts = 4;

    private readonly ContactPoint[] _contacts;
    private readonly ContactList _view;
    private int _count;

    internal Collision()
        : this(MaxContacts)
    {
    }

    private Collision(int capacity)
    {
        _contacts = new ContactPoint[capacity];
        _view = new ContactList(this);
        Collider = null!;
        ThisCollider = null!;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; private set; }

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other rigid body's object, or the other collider's object when it is static.</summary>
    public SceneObject SceneObject => Rigidbody?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    /// <summary>
    /// The other body's velocity minus this body's, in m/s: for enter, as the bodies approached (their velocities as
    /// the step began, taken at the contact points, so a contact that the substeps or a continuous sweep began to
    /// resolve still reports the full impact speed); for stay and exit, the bodies' linear velocities after the step.
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total impulse the contact applied to this side during the step (along the contact normals), kg m/s.</summary>
    public Vector3 Impulse { get; private set; }

    public int ContactCount => _count;

    /// <summary>The contact points (none on exit).</summary>
    public IReadOnlyList<ContactPoint> Contacts => _view;

    public ContactPoint GetContact(int index) => (uint)index < (uint)_count ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Copies the contact points into <paramref name="buffer"/> and returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        Array.Copy(_contacts, buffer, n);
        return n;
    }

    /// <summary>A copy of this report that stays as it is after the callback.</summary>
    public Collision Copy()
    {
        var copy = new Collision(Math.Max(1, _count));
        copy.Reset(ThisCollider, Collider, RelativeVelocity);
        for (var i = 0; i < _count; i++)
        {
            copy.AddContact(_contacts[i]);
        }

        copy.Impulse = Impulse;
        return copy;
    }

    public override string ToString() => $"collision of {ThisCollider} with {Collider} ({ContactCount} points, impulse {Impulse.Length():F3})";

    internal void Reset(Collider thisCollider, Collider other, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Impulse = Vector3.Zero;
        _count = 0;
    }

    /// <summary>Sets the impulse of a report whose contact points are gone (a contact that began and ended within one step).</summary>
    internal void SetImpulse(Vector3 impulse) => Impulse = impulse;

    internal void AddContact(in ContactPoint point)
    {
        _contacts[_count++] = point;
        Impulse += point.Normal * point.Impulse;
    }

    private sealed class ContactList(Collision owner) : IReadOnlyList<ContactPoint>
    {
        public int Count => owner._count;

        public ContactPoint this[int index] => owner.GetContact(index);

        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (var i = 0; i < owner._count; i++)
            {
                yield return owner._contacts[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/*
 * Keeps track of the bodies inside a trigger volume and changes their velocity on each update.
 * Entering stores a body with its distance from a reference point, and the update compares the
 * present distance with that one, so the push grows as the body comes closer than where it
 * entered. Rigid bodies and articulation bodies sit in separate lists, each paired by index with a
 * list of entry distances, so a pair must change together. Leaving the trigger or a call to
 * EraseSelected ends the push.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Physics;

/// <summary>A trigger volume on the paw rig body that pushes loose bodies out of it, harder the deeper they are.</summary>
public sealed class BodyForceTrigger : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>
    /// Push halves this, so the largest velocity change is 5.
    /// </summary>
    private const float _maxForce = 10f;
    /// <summary>
    /// How much closer than its entry distance a body must come to get the full push.
    /// </summary>
    private const float _forceDistance = 0.4f;

    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<JointArticulationBody> _articulationBodies = new();
    private readonly List<float> _rigidbodyDistances = new();
    private readonly List<float> _articulationDistances = new();
    private Collider? _collider;

    public int PushedCount => _rigidbodies.Count + _articulationBodies.Count;

    protected override void OnCreate() => _collider = GetComponent<Collider>();

    public void OnTriggerEnter(Collider other)
    {
        var distance = Vector3.Distance(other.Transform.Position, Reference());
        // An articulation body is emulated by a jointed rigid body on the same object: it goes to the articulation list.
        if (other.SceneObject.GetComponent<JointArticulationBody>() is { } articulation)
        {
            // An object with several colliders can enter more than once; the first entry distance
            // is kept.
            if (!_articulationBodies.Contains(articulation))
            {
                _articulationBodies.Add(articulation);
                _articulationDistances.Add(distance);
            }
        }
        else if (other.SceneObject.GetComponent<Rigidbody>() is { } body && !_rigidbodies.Contains(body))
        {
            _rigidbodies.Add(body);
            _rigidbodyDistances.Add(distance);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.GetComponent<JointArticulationBody>() is { } articulation)
        {
            Remove(articulation);
        }
        else
        {
            Remove(other.SceneObject.GetComponent<Rigidbody>());
        }
    }

    /// <summary>Stops pushing the given bodies.</summary>
    public void EraseSelected(Rigidbody? rigidbody, IEnumerable<JointArticulationBody>? articulationBodies)
    {
        Remove(rigidbody);
        foreach (var body in articulationBodies ?? [])
        {
            Remove(body);
        }
    }

    /// <summary>The velocity change a body gets this frame: up to 5 toward the outside, by how deep it came in.</summary>
    public static Vector3 Push(Vector3 bodyPosition, Vector3 ownPosition, Vector3 reference, float entryDistance)
    {
        // Only the horizontal offset steers the push. The fixed 0.01 adds a slight lift, and sends
        // a body exactly above or below the origin straight up.
        var away = new Vector3(bodyPosition.X - ownPosition.X, 0.01f, bodyPosition.Z - ownPosition.Z);
        var d = away.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(away);
        // A body that entered at 0.5 and is now at 0.3 gives (0.5 - 0.3) / 0.4 = 0.5, so a push of
        // 2.5. At or beyond its entry distance it gets none.
        var t = Math.Clamp((entryDistance - Vector3.Distance(bodyPosition, reference)) / _forceDistance, 0f, 1f);
        return d * 0.5f * t * _maxForce;
    }

    protected override void OnUpdate()
    {
        var reference = Reference();
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var body = _rigidbodies[i];
            body.AddForce(Push(body.Transform.Position, Transform.Position, reference, _rigidbodyDistances[i]), ForceMode.VelocityChange);
        }

        for (var i = 0; i < _articulationBodies.Count; i++)
        {
            var body = _articulationBodies[i];
            body.GetComponent<Rigidbody>()?.AddForce(Push(body.Transform.Position, Transform.Position, reference, _articulationDistances[i]), ForceMode.VelocityChange);
        }
    }

    /// <summary>
    /// Depth is measured to the centre of the collider's bounds, while the push direction starts at
    /// this object's origin; the two points may differ.
    /// </summary>
    private Vector3 Reference() => _collider != null ? _collider.Bounds.Center : Transform.Position;

    private void Remove(Rigidbody? body)
    {
        // A null or unlisted body gives -1 and changes nothing, so callers need not check first.
        var i = body == null ? -1 : _rigidbodies.IndexOf(body);
        if (i >= 0)
        {
            _rigidbodies.RemoveAt(i);
            _rigidbodyDistances.RemoveAt(i);
        }
    }

    private void Remove(JointArticulationBody? body)
    {
        var i = body == null ? -1 : _articulationBodies.IndexOf(body);
        if (i >= 0)
        {
            _articulationBodies.RemoveAt(i);
            _articulationDistances.RemoveAt(i);
        }
    }
}

/*
 * Records the physics callbacks an object receives, so that tests can compare them as text or
 * inspect the contact data. The six handlers all go through Note, which journals the line, stores
 * a copy of any collision and only then runs the OnEvent hook.
 */
using Zoo.Engine.Physics;

namespace Zoo.Engine.Tests.Physics;

/// <summary>Journals every contact and trigger callback as "kind:other" lines.</summary>
internal sealed class EventRecorder : Component, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    /// <summary>
    /// Grows by one line per callback. Collisions skips triggers and isn't emptied when a test
    /// clears this list, so an index is valid in both only while neither has happened.
    /// </summary>
    public readonly List<string> Journal = new();
    public readonly List<Collision> Collisions = new();

    /// <summary>Runs inside the callback named by its kind ("CollisionEnter", "TriggerEnter"...).</summary>
    public Action<string>? OnEvent;

    public void OnCollisionEnter(Collision collision) => Note("CollisionEnter", collision.Collider.Name, collision);

    public void OnCollisionStay(Collision collision) => Note("CollisionStay", collision.Collider.Name, collision);

    public void OnCollisionExit(Collision collision) => Note("CollisionExit", collision.Collider.Name, collision);

    public void OnTriggerEnter(Collider other) => Note("TriggerEnter", other.Name, null);

    public void OnTriggerStay(Collider other) => Note("TriggerStay", other.Name, null);

    public void OnTriggerExit(Collider other) => Note("TriggerExit", other.Name, null);

    /// <summary>The journal with runs of repeated lines collapsed to "line*" (e.g. "CollisionStay:Ground*").</summary>
    public List<string> Compact()
    {
        var result = new List<string>();
        foreach (var line in Journal)
        {
            // Compares with the plain and the starred form, so a third repeat still matches: A, B,
            // B, B gives A, B, then B* twice over, ending as A, B*.
            if (result.Count > 0 && (result[^1] == line || result[^1] == line + "*"))
            {
                result[^1] = line + "*";
            }
            else
            {
                result.Add(line);
            }
        }

        return result;
    }

    private void Note(string kind, string other, Collision? collision)
    {
        Journal.Add($"{kind}:{other}");
        if (collision != null)
        {
            // Keeps a copy, so the record doesn't depend on what becomes of the passed object
            // after the callback.
            Collisions.Add(collision.Copy());
        }

        // Runs last, so the event is already recorded if the hook destroys or deactivates this
        // object.
        OnEvent?.Invoke(kind);
    }
}

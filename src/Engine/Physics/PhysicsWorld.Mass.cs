/*
 * Works out a body's mass distribution from its colliders and hands it to the solver.
 * RecomputeMass sums the shapes about the body's own origin, picks the centre, scales the inertia
 * to rb.Mass, then shifts the shapes and the solver body so that the object itself stays where it
 * was.
 */
using System.Numerics;

namespace Zoo.Engine.Physics;

/// <summary>Mass, centre of mass and inertia of bodies from their colliders.</summary>
public sealed partial class PhysicsWorld
{
    private void RecomputeMass(Rigidbody rb)
    {
        rb.MassDirty = false;
        var body = rb.Body;
        if (body == null)
        {
            return;
        }

        var total = 0f;
        var weighted = Vector3.Zero;
        var aboutOrigin = default(Inertia);
        foreach (var c in rb.Colliders)
        {
            var shape = c.Shape;
            if (shape == null || c.IsTrigger)
            {
                continue;
            }

            shape.Translation = c.FramePosition;
            shape.CalculateMassInertia(out var inertia, out var com, out var mass);
            // The negated test also turns away NaN, which would spoil the sums.
            if (!(mass > 0f) || !float.IsFinite(mass))
            {
                continue;
            }

            total += mass;
            weighted += (Vector3)com * mass;
            aboutOrigin += Inertia.FromJitter(inertia);
        }

        Vector3 centre;
        Inertia inertiaAtCentre;
        if (total > 0f)
        {
            var autoCentre = weighted / total;
            centre = rb.AutoCom ? autoCentre : rb.UserCom;
            // The summed inertia belongs to the shapes' own mass, so it is scaled to the body's:
            // total 8 and rb.Mass 2 give a factor of 0.25.
            inertiaAtCentre = aboutOrigin.ShiftToCentre(total, centre) * (rb.Mass / total);
        }
        else
        {
            centre = rb.AutoCom ? Vector3.Zero : rb.UserCom;
            inertiaAtCentre = Inertia.Diagonal(new Vector3(rb.Mass / 6f));
        }

        if (!rb.AutoInertia)
        {
            inertiaAtCentre = rb.UserInertiaMatrix;
        }

        if (!inertiaAtCentre.IsFinite || inertiaAtCentre.XX <= 0f || inertiaAtCentre.YY <= 0f || inertiaAtCentre.ZZ <= 0f)
        {
            inertiaAtCentre = Inertia.Diagonal(new Vector3(rb.Mass / 6f));
        }

        rb.InertiaLocal = inertiaAtCentre;
        rb.SettingsDirty = true;
        // The solver body sits at the centre of mass, so shapes, triggers included, are placed
        // relative to it.
        foreach (var c in rb.Colliders)
        {
            if (c.Shape != null)
            {
                c.Shape.Translation = c.FramePosition - centre;
            }
        }

        try
        {
            body.SetMassInertia(inertiaAtCentre.ToJitter(), rb.Mass);
        }
        catch (ArgumentException)
        {
            body.SetMassInertia(Inertia.Diagonal(new Vector3(rb.Mass / 6f)).ToJitter(), rb.Mass);
        }

        // Needs the old rb.Com, so it must run before rb.Com is replaced.
        var objectPosition = rb.Body is { } b0 ? (Vector3)b0.Position - Vector3.Transform(rb.Com, b0.Orientation) : rb.Transform.Position;
        rb.Com = centre;
        body.Position = objectPosition + Vector3.Transform(centre, body.Orientation);
    }
}

using System.Collections;
using System.Numerics;
using Veltrane.VR.Locomotion;
using Zoo.Engine;

/// <summary>At start, after <see cref="delay"/>, turns the tracking space so the head looks along the body's forward.</summary>
public sealed class TrackingSpaceRecenter : Component
{
    public BaseLocomotion? locomotion;

    public float delay = 1f;

    public Transform? referencedTrackedSpace;

    protected override void OnStart() => StartRoutine(Recenter());

    /// <summary>
    /// The signed turn, in degrees about world up, from the tracking space's forward to the head's forward (positive
    /// clockwise seen from above).
    /// </summary>
    public static float HeadTurn(Transform trackingSpace, Transform head) =>
        Vec3.SignedAngle(Vec3.Flat(trackingSpace.Forward), Vec3.Flat(head.Forward), Vector3.UnitY);

    private IEnumerator Recenter()
    {
        yield return Wait.Seconds(delay);
        var rig = locomotion?.Rig;
        var space = rig?.TrackingSpace;
        if (rig == null || space == null)
        {
            yield break;
        }

        var head = rig.HeadTransform;
        var a = HeadTurn(space, head);
        var pivot = head.Position;
        RotateAbout(space, pivot, -a);
        if (referencedTrackedSpace != null)
        {
            RotateAbout(referencedTrackedSpace, pivot, a);
            referencedTrackedSpace.LocalPosition = Vector3.Zero;
        }

        space.LocalPosition = Vector3.Zero;
    }

    private static void RotateAbout(Transform transform, Vector3 pivot, float degrees)
    {
        var turn = Quat.AngleAxis(degrees, Vector3.UnitY);
        transform.SetPositionAndRotation(pivot + Vector3.Transform(transform.Position - pivot, turn), turn * transform.Rotation);
    }
}

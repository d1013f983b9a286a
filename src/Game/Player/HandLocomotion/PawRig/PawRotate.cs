using Zoo.Engine;

/// <summary>Rolls a paw against an example object's roll, mirrored for the left paw.</summary>
public sealed class PawRotate : Component
{
    public Transform? _exampleRotation;
    public bool _isLeft;

    protected override void OnUpdate()
    {
        var own = Quat.ToEuler(Transform.LocalRotation);
        var roll = _exampleRotation != null ? Quat.ToEuler(_exampleRotation.LocalRotation).Z : 0f;
        Transform.LocalRotation = Quat.Euler(own.X, own.Y, (_isLeft ? -90f : 90f) - roll);
    }

    /// <summary>Adds to <paramref name="totalRotation"/> the shorter turn toward <paramref name="targetRotation"/> (degrees).</summary>
    public static void CalculateCollectableRotation(float targetRotation, ref float totalRotation)
    {
        var t = targetRotation < 0f ? targetRotation + 360f : targetRotation;
        var d = t - totalRotation;
        while (d > 180f)
        {
            d -= 360f;
        }

        while (d < -180f)
        {
            d += 360f;
        }

        totalRotation += d;
    }
}

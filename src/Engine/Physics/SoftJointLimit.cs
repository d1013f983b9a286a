namespace Zoo.Engine.Physics;

/// <summary>One limit of a <see cref="ConfigurableJoint"/>: degrees for angular axes, metres for the linear limit.</summary>
public struct SoftJointLimit
{
    public SoftJointLimit(float limit)
    {
        Limit = limit;
        Bounciness = 0f;
        ContactDistance = 0f;
    }

    public float Limit { get; set; }

    /// <summary>Kept for callers; the solver's limits do not bounce.</summary>
    public float Bounciness { get; set; }

    public float ContactDistance { get; set; }
}

using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Physics = Zoo.Engine.Physics.Physics;

namespace Trelvon;

/// <summary>
/// One ragdoll bone of a mixer: the animated bone it follows, its physical twin with body, joint and colliders, its
/// drive settings and the poses the mixer samples between the physics step and the frame.
/// </summary>
public sealed class Bone
{
    public string name = "";
    public int parentID = -1;
    public List<int> childIDs = new();
    public Transform animTransform = null!;
    public Transform physTransform = null!;
    public Rigidbody? rigidbody;
    public ConfigurableJoint? joint;
    public Collider? collider;
    public List<Collider>? colliders;
    public Quaternion rotOffset = Quaternion.Identity;
    public Vector3 animPosition;
    public Quaternion animRotation = Quaternion.Identity;
    public Quaternion animLocalRotation = Quaternion.Identity;
    public Quaternion physStartLocalRotation = Quaternion.Identity;
    public Vector3 rbPrevPos;
    public Quaternion rbPrevRot = Quaternion.Identity;
    public Vector3 rbLerpPos;
    public Quaternion rbLerpRot = Quaternion.Identity;
    public Vector3 kinVelocity;
    public Vector3 kinAngularVelocity;
    public Vector3 prevStatePos;
    public Quaternion prevStateRot = Quaternion.Identity;
    public Vector3 beforeAnimationPos;
    public Quaternion beforeAnimationRot = Quaternion.Identity;
    public bool withoutAnimation;
    public Vector3 initAnimPosition;
    public Quaternion initAnimRotation = Quaternion.Identity;
    public Vector3 animLocalPositionPreReset;
    public Quaternion animLocalRotationPreReset = Quaternion.Identity;
    public bool selfCollision;
    public bool onlyAnimation;
    public float positionDriveSpring = 1000f;
    public float positionDriveDamper = 10f;
    public float positionAccuracy = 0.3f;
    public float rotationDriveSpring = 1000f;
    public float rotationDriveDamper = 10f;
    public float rotationAccuracy = 1f;
    public float positionAccuracyMultiplier = 1f;
    public float rotationAccuracyMultiplier = 1f;
    public Vector3 acceleration;

    public bool IsRoot => parentID == -1;

    /// <summary>
    /// Whether the body is kinematic, as the mixer's state asks. While the bone is <see cref="IsHeld"/> the body stays
    /// kinematic and the request waits for the release.
    /// </summary>
    public bool IsKinematic
    {
        get => rigidbody != null && (_held ? _kinematicWhenReleased : rigidbody.IsKinematic);
        set
        {
            if (rigidbody == null)
            {
                return;
            }

            if (_held)
            {
                _kinematicWhenReleased = value;
                return;
            }

            if (rigidbody.IsKinematic == value)
            {
                return;
            }

            rigidbody.IsKinematic = value;
            if (!value)
            {
                // Released from the animation, the bone keeps the motion it had.
                rigidbody.Velocity = kinVelocity;
                rigidbody.AngularVelocity = kinAngularVelocity;
            }
        }
    }

    /// <summary>
    /// Held by the player's hand, which carries the body kinematically: a limp or animated state of the mixer must not
    /// free it or pull it back. On release the body takes the kinematic setting the state asked for meanwhile.
    /// </summary>
    public bool IsHeld
    {
        get => _held;
        set
        {
            if (rigidbody == null || _held == value)
            {
                return;
            }

            if (value)
            {
                _kinematicWhenReleased = rigidbody.IsKinematic;
                _held = true;
                rigidbody.IsKinematic = true;
            }
            else
            {
                _held = false;
                IsKinematic = _kinematicWhenReleased;
            }
        }
    }

    private bool _held;
    private bool _kinematicWhenReleased;

    public bool AngularLimits
    {
        get => !IsRoot && joint != null && joint.AngularXMotion == ConfigurableJointMotion.Limited;
        set
        {
            if (IsRoot || joint == null)
            {
                return;
            }

            var motion = value ? ConfigurableJointMotion.Limited : ConfigurableJointMotion.Free;
            joint.AngularXMotion = motion;
            joint.AngularYMotion = motion;
            joint.AngularZMotion = motion;
        }
    }

    public float RotationAccuracy
    {
        get => rotationAccuracy;
        set
        {
            rotationAccuracy = value;
            if (IsRoot || joint == null || rigidbody == null)
            {
                return;
            }

            var mass = rigidbody.Mass;
            var drive = joint.SlerpDrive;
            var weight = rotationAccuracyMultiplier * value;
            joint.SlerpDrive = new JointDrive(mass * rotationDriveSpring * weight, mass * rotationDriveDamper * weight, drive.MaximumForce);
        }
    }

    public void SetAccuracyMultiplier(float positionMultiplier, float rotationMultiplier)
    {
        positionAccuracyMultiplier = positionMultiplier;
        rotationAccuracyMultiplier = rotationMultiplier;
        RotationAccuracy = rotationAccuracy;
    }

    public static void IgnoreCollision(Bone bone1, Bone bone2, bool ignore)
    {
        FillCollidersIfEmpty(bone1);
        FillCollidersIfEmpty(bone2);
        foreach (var a in bone1.colliders!)
        {
            foreach (var b in bone2.colliders!)
            {
                if (a != null && b != null && a != b)
                {
                    Physics.IgnoreCollision(a, b, ignore);
                }
            }
        }
    }

    public static void IgnoreCollision(Bone bone, Collider collider, bool ignore)
    {
        FillCollidersIfEmpty(bone);
        foreach (var a in bone.colliders!)
        {
            if (a != null && collider != null && a != collider)
            {
                Physics.IgnoreCollision(a, collider, ignore);
            }
        }
    }

    public static void FillCollidersIfEmpty(Bone bone)
    {
        if (bone.colliders == null || bone.colliders.Count == 0)
        {
            bone.colliders = bone.collider != null ? new List<Collider> { bone.collider } : new List<Collider>();
        }
    }
}

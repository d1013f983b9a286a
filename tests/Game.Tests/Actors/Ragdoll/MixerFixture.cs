/*
 * Builds the smallest character the mixer tests need and steps it once, so that a test starts with
 * a running mixer in the "walk" state. The animated bones hang under the character, while their
 * bodies sit under a separate root, so moving the character does not carry the ragdoll along.
 * Tests reach the bones by index: 0 is the hips, 1 the arm and 2 the leg.
 */
using System.Numerics;
using Trelvon;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Actors.Ragdoll;

/// <summary>
/// A three-bone mixer without gravity: a hips bone with an arm and a leg, an animated skeleton beside its ragdoll
/// twin (same rest pose, so no rotation offsets), and the states "walk" (the default accuracies) and "dead" (limp).
/// </summary>
internal sealed class MixerFixture : IDisposable
{
    public MixerFixture(bool kinematicRoot = false)
    {
        Host = new HeadlessHost();
        PhysicsWorld.Of(Host.Host).Gravity = Vector3.Zero;
        var character = Host.CreateObject("Character");
        // Kept inactive until the bones and states are filled in, so the mixer does not start on
        // empty lists.
        character.SetActive(false);
        var animHips = Host.CreateObject("Hips", character.Transform).Transform;
        animHips.Position = new Vector3(0f, 1f, 0f);
        var animArm = Host.CreateObject("Arm", animHips).Transform;
        animArm.Position = new Vector3(0.3f, 1.4f, 0f);
        var animLeg = Host.CreateObject("Leg", animHips).Transform;
        animLeg.Position = new Vector3(0.1f, 0.6f, 0f);
        Ragdoll = Host.CreateObject("Ragdoll").Transform;
        Mixer = character.AddComponent<PlivetMixer>();
        // The hips go first: PhysBone looks the parent up in this same list, so a parent must be
        // added before its children.
        Mixer.bones.Add(PhysBone("Hips", animHips, -1));
        Mixer.bones.Add(PhysBone("Arm", animArm, 0));
        Mixer.bones.Add(PhysBone("Leg", animLeg, 0));
        // A kinematic root stays where it is put, which lets a test pose it or hang the limbs from
        // it.
        Mixer.bones[0].rigidbody!.IsKinematic = kinematicRoot;
        Mixer.states.Add(new State("walk", Mixer.bones, fromBones: false));
        var dead = new State("dead", Mixer.bones, fromBones: false);
        foreach (var s in dead.bonesStates)
        {
            s.positionAccuracy = 0f;
            s.rotationAccuracy = 0f;
        }

        Mixer.states.Add(dead);
        character.SetActive(true);
        Host.StepFrame();
    }

    public HeadlessHost Host { get; }

    public PlivetMixer Mixer { get; }

    public Transform Ragdoll { get; }

    public Bone this[int index] => Mixer.bones[index];

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Places a body exactly on its animated bone and, unless the parent is -1, joins it to the
    /// parent's body with locked position and 60° of swing either way.
    /// </summary>
    private Bone PhysBone(string name, Transform anim, int parent)
    {
        var obj = Host.CreateObject("Phys" + name, Ragdoll);
        obj.Transform.SetPositionAndRotation(anim.Position, anim.Rotation);
        var collider = obj.AddComponent<SphereCollider>();
        collider.Radius = 0.08f;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.UseGravity = false;
        var bone = new Bone { name = name, parentID = parent, animTransform = anim, physTransform = obj.Transform, rigidbody = rb, collider = collider };
        if (parent >= 0)
        {
            var parentBody = Mixer.bones[parent].rigidbody!;
            var joint = obj.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = parentBody;
            joint.Axis = Vector3.UnitX;
            joint.SecondaryAxis = Vector3.UnitY;
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.LowAngularXLimit = new SoftJointLimit(-60f);
            joint.HighAngularXLimit = new SoftJointLimit(60f);
            joint.AngularYLimit = new SoftJointLimit(60f);
            joint.AngularZLimit = new SoftJointLimit(60f);
            bone.joint = joint;
            // The child's rest rotation as seen from its parent, needed to turn an animated
            // rotation into a joint target. It is identity here, as no bone starts rotated.
            bone.physStartLocalRotation = Quaternion.Inverse(parentBody.Transform.Rotation) * obj.Transform.Rotation;
        }

        return bone;
    }
}

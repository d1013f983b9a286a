using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Showcases;

/// <summary>
/// Holds the camera close to a character's face and throws fruit at it from in front: first one hard at the chest
/// (bruise marks), then gentler ones at the face (swellings, each below the knock-out speed). Each fruit flies a
/// ballistic arc that meets its aim point at the given speed. A second in, a hair clamp is put in the character's hat
/// socket (when it is free), darkening the hair under it.
/// </summary>
[ExecutionOrder(1000)]
public sealed class FaceCloseUpDirector : Component
{
    public const float BodySpeed = 9f;
    public const float FaceSpeed = 5f;
    public const float Interval = 2.5f;

    public ActorBase? target;
    public List<Rigidbody> fruit = new();
    public Veltrane.VR.Socketable? clamp;

    private float _next = 2f;
    private int _thrown;

    protected override void OnUpdate()
    {
        if (clamp != null && Time.Time >= 1f && target?.ActorInstaller?.GetModule<BodyReferencesModule>()?._hatSocket is { } hat)
        {
            if (!hat.IsAttached)
            {
                clamp.SceneObject.SetActive(true);
                hat.ForceAttach(clamp);
            }

            clamp = null;
        }

        if (target?.ActorInstaller?.GetModule<BodyReferencesModule>()?.HeadArmatureTransform is not { } head
            || _thrown >= fruit.Count || Time.Time < _next)
        {
            return;
        }

        var facing = Facing();
        var right = Vector3.Cross(Vector3.UnitY, facing);
        var aim = _thrown == 0 ? head.Position - new Vector3(0f, 0.4f, 0f) + facing * 0.12f : head.TransformPoint(new Vector3(0f, 0.08f, 0.1f));
        var speed = _thrown == 0 ? BodySpeed : FaceSpeed;
        var start = aim + facing * 1.2f + right * 0.3f;
        var body = fruit[_thrown];
        body.SceneObject.SetActive(true);
        body.Position = start;
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = Launch(start, aim, speed, PhysicsWorld.Of(Host).Gravity);
        _thrown++;
        _next = Time.Time + Interval;
    }

    protected override void OnLateUpdate()
    {
        var camera = RenderWorld.Of(Host).MainCamera;
        if (camera == null || target?.ActorInstaller?.GetModule<BodyReferencesModule>()?.HeadArmatureTransform is not { } head)
        {
            return;
        }

        var facing = Facing();
        var right = Vector3.Cross(Vector3.UnitY, facing);
        var face = head.Position + new Vector3(0f, 0.08f, 0f);
        camera.Transform.Position = face + facing * 0.75f - right * 0.35f + new Vector3(0f, 0.05f, 0f);
        camera.Transform.Rotation = Quat.LookRotation(face - new Vector3(0f, 0.12f, 0f) - camera.Transform.Position);
    }

    /// <summary>The velocity that carries a body from <paramref name="from"/> to <paramref name="to"/> at about <paramref name="speed"/> under gravity.</summary>
    public static Vector3 Launch(Vector3 from, Vector3 to, float speed, Vector3 gravity)
    {
        var delta = to - from;
        var time = MathF.Max(0.05f, delta.Length() / speed);
        return delta / time - gravity * (0.5f * time);
    }

    private Vector3 Facing()
    {
        var forward = target!.Transform.Forward;
        forward.Y = 0f;
        return forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
    }
}

/*
 * Sets up a headless scene with a floor and the hand-driven rig for the hand locomotion tests, and
 * captures what is logged from then on. The constructor does all the building inside the
 * scene-loading callback, so a test's extra objects and settings are in place before any frame it
 * steps. Tests then step Host and inspect Body, or call DetachStates and feed hand-made Sample
 * values to the states themselves.
 */
using System.Numerics;
using Veltrane.VR.Locomotion;
using Zoo.Content;
using Zoo.Content.HandRig;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Player.HandLocomotion;

/// <summary>The hand-driven rig on a floor, in a scene of its own, with no recording playing.</summary>
internal sealed class HandRigFixture : IDisposable
{
    private readonly LogCapture _log;

    /// <summary>
    /// The log is captured before loading so that messages from building the rig are kept. Extra
    /// objects come before the rig, and configure comes last, so it sees the finished body and can
    /// override its settings.
    /// </summary>
    public HandRigFixture(Vector3? feet = null, Action<Locomotion>? configure = null, Action<Scene>? extra = null, bool withGravity = true)
    {
        _log = Log.Capture();
        Host.LoadScene("HandRigFixture", scene =>
        {
            var bindings = TestScene.Context(scene);
            var floor = scene.CreateObject("Floor");
            floor.Layer = PhysicsLayers.Ground;
            // The floor is 1 high with its centre at -0.5, so its top is at y 0, where the default
            // feet position stands.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            extra?.Invoke(scene);
            var container = scene.CreateObject("Hand Rig");
            Body = HandRigTemplate.Build(scene, container.Transform, feet ?? Vector3.Zero, 0f);
            Body.GetComponent<LocomotionGravity>()!.Enabled = withGravity;
            // As the hand rig's own scene binds it.
            bindings.Bind<ILocomotion>(Body);
            bindings.Bind(Body.Rig.heightChanger!);
            configure?.Invoke(Body);
        });
    }

    public HeadlessHost Host { get; } = new();

    public Locomotion Body { get; private set; } = null!;

    public LocomotionHand Left => Body.Rig.LeftHand!;

    public LocomotionHand Right => Body.Rig.RightHand!;

    public IEnumerable<string> Errors => _log.Errors;

    public IEnumerable<string> Warnings => _log.Warnings;

    /// <summary>Runs the first frame, then takes the states out of the controller's list so only the test drives them.</summary>
    public HandRigFixture DetachStates()
    {
        Host.StepFrame();
        Body.states.Clear();
        return this;
    }

    /// <summary>
    /// Arguments left out describe a free hand over level ground: normal straight up, no grab, hand
    /// at the origin. The raw local velocity follows the mixed one unless given.
    /// </summary>
    public static MoveData Sample(LocomotionHand? hand, Vector3 mixed, Vector3? normal = null, bool grabbing = false,
        LocomotionGrabState state = LocomotionGrabState.None, Vector3? handPosition = null, Vector3? rawLocal = null) => new()
    {
        locomotionHand = hand,
        mixedVelocity = mixed,
        rawLocalVelocity = rawLocal ?? mixed,
        normal = normal ?? Vector3.UnitY,
        isGrabbing = grabbing,
        grabState = state,
        handPosition = handPosition ?? Vector3.Zero,
    };

    public void Dispose()
    {
        // The host goes first so that anything logged while it shuts down still reaches the open
        // capture.
        Host.Dispose();
        _log.Dispose();
    }
}

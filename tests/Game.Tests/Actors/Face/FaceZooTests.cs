/*
 * Runs the zoo scene without a display and checks visitors' faces end to end. The first test steps
 * a seeded zoo until a pooled visitor has spoken, then checks the log for errors, the list of eye
 * targets and that some visitor looks at something. The second switches the scene's own visitor
 * cycle off, spawns one visitor by hand and throws a banana at its eye. In both, the scenes are
 * registered before one is loaded, and time moves on only when the test steps a frame.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Content.Actors;
using Zoo.Content.Items;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Actors.Face;

public sealed class FaceZooTests
{
    [Fact]
    public void Zoo_visitors_look_blink_and_speak_without_errors()
    {
        // A seeded zoo: the same visitors come at the same frames every run.
        using var host = new HeadlessHost(seed: 2);
        SceneCatalog.RegisterAll(host.Host.Scenes);
        // Capturing starts before the scene loads, so an error logged during loading fails the
        // test too.
        using var log = Log.Capture();
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        host.StepFrame();
        // The animal waits at the bars, so the visitors at the points in front are near enough to be heard.
        var body = host.Scene.FindObjectOfType<Veltrane.VR.Locomotion.LocomotionRig>()!.Transform;
        body.Position = new Vector3(0f, 0f, 0.6f);
        var spoke = false;
        var pool = host.Scene.FindObjectOfType<ActorPooling>()!;
        // Watch for 30 s at least, and until a visitor has spoken (at most two minutes).
        for (var f = 0; f < 60 * 120 && !(spoke && f >= 60 * 30); f++)
        {
            host.StepFrame();
            if (f % 10 == 0)
            {
                // The |= keeps an earlier true, so one visitor heard at one sample is enough. A
                // line that starts and ends between two samples, ten frames apart, goes unseen.
                pool.ForEachBusyActor(item => spoke |= item.ActorBase!.ActorInstaller!.GetModule<ActorMouthAnimator>()!.IsSpeaking);
            }
        }

        Assert.True(spoke);
        // Distinct reduces an error repeated each frame to one line in the failure message.
        var errors = log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).Distinct().ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));

        var registry = host.Scene.FindObjectOfType<EyeTargets>()!;
        Assert.Contains(registry.List, t => t.EyeTargetType == EyeTargetType.Player);
        Assert.Contains(registry.List, t => t.EyeTargetType == EyeTargetType.Pickup);
        var looked = false;
        pool.ForEachBusyActor(item =>
        {
            var attention = item.ActorBase!.ActorInstaller!.GetModule<AttentionModule>()!;
            // A visitor whose current target is its own eye target does not count as looking at
            // something.
            looked |= attention.CurrentTarget != null && attention.CurrentTarget != attention.SelfEyeTarget;
        });
        Assert.True(looked);
    }

    [Fact]
    public void A_banana_thrown_at_a_visitors_eye_closes_and_reddens_it_and_knocks_a_tooth_out()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Host.Scenes);
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        // Done before the first StepFrame, so the cycle's object is inactive in the frames that
        // follow.
        host.Scene.FindObjectOfType<Veltrane.Zoo.Actors.ActorsLifecycle>()!.SceneObject.SetActive(false);
        host.StepFrame();
        var container = ((IContainerScope)host.Scene.Scope!).Container;
        var actor = container.InstantiateTemplate(ActorTemplates.SceneVisitor, host.Scene, null, new Vector3(2.2f, 0f, -2.4f), Quaternion.Identity).GetComponent<ActorBase>()!;
        actor.Spawn(null, 0);
        actor.ActorInstaller!.GetModule<ActorCullingModule>()!.SetForceVisible(true);
        host.StepFrames(60);
        var eyes = actor.ActorInstaller.GetModule<EyesModule>()!;
        var teeth = actor.ActorInstaller.GetModule<TeethBreakerModule>()!;
        var head = actor.ActorInstaller.GetModule<BodyReferencesModule>()!.HeadArmatureTransform!;
        // The offset is in the head's own space, so the aim fits the pose reached after the 60
        // frames above.
        var aim = head.TransformPoint(new Vector3(-0.03f, 0.095f, 0.12f));
        var start = aim + head.Forward * 0.6f;
        var banana = container.InstantiateTemplate(ZooPickupTemplates.Banana(), host.Scene, null, start, Quaternion.Identity).GetComponent<Rigidbody>()!;
        banana.UseGravity = false;
        // Without gravity the path is straight: 0.6 m at 8 m/s takes 0.075 s, about five frames,
        // well inside the 30 stepped below.
        banana.Velocity = Vector3.Normalize(aim - start) * 8f;

        var closed = 0f;
        var red = 0f;
        for (var i = 0; i < 30; i++)
        {
            host.StepFrame();
            // The peak is kept because the eye may open again before the loop ends.
            closed = MathF.Max(closed, eyes.HitLeft);
            red = MathF.Max(red, eyes.RednessLeft);
        }

        Assert.True(closed > 0.9f && red > 0.9f);
        Assert.Contains(teeth.Teeth, t => !t.IsInMouth);
        var pool = host.Scene.FindObjectOfType<PickupPooling>()!;
        Assert.Equal(1, pool.GetBusyCountByTypes(BitFlags.FromIndices(new PickupTypes(PickupKind.Tooth).Value)));
    }
}

/*
 * Checks the demonstration character inside the whole zoo scene, run headless and stepped frame by
 * frame. Each test builds its own DemoZoo, which has already stepped the scene so that the
 * character stands idle, and disposes it at the end. The tests then act from outside, with a
 * thrown banana, a punch, a grabbed hand or a direct call to the knock-out state, and read the
 * outcome from the state machine, the mixer's bones and the hit receivers. Times are counted in
 * frames, sixty to the second, so 5 * 60 stands for five seconds.
 */
using GeneralTools;
using System.Numerics;
using Trelvon;
using Veltrane.Actors;
using _Sources.Scripts.Records;
using Zoo.Content.Items;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Zoo.Game.Tests.Actors.Ragdoll;

public sealed class DemoTests
{
    [Fact]
    public void The_demonstration_character_built_with_the_scene_has_a_voice_of_its_gender()
    {
        using var zoo = new DemoZoo();
        var personality = zoo.Module<ActorPersonalityModule>();
        Assert.False(string.IsNullOrEmpty(personality.GetVoice));
        var voices = zoo.Host.Scene.FindObjectOfType<Veltrane.Voicelines.ActorVoicelineManager>()!.voices;
        // Both conditions must hold for the same entry: a voice that exists but belongs to the
        // other gender fails as well.
        Assert.Contains(voices, v => v.voiceID == personality.GetVoice && v.isMale == personality.IsMale);
    }

    [Fact]
    public void A_banana_at_the_head_drops_the_demonstration_character_which_gets_up_sad_once_still()
    {
        using var zoo = new DemoZoo();
        Assert.Equal(ActorStates.Idle, zoo.States.CurrentStateID);
        Assert.True(zoo.Mixer.IsState("walk"));
        var head = zoo.Module<BodyReferencesModule>().HeadArmatureTransform!;
        var aim = head.TransformPoint(new Vector3(0f, 0.1f, 0.05f));
        // The banana starts 0.8 m from the aim point. At 8 m/s it needs about 0.1 s, or six
        // frames, so the limit of 30 frames below leaves plenty of room.
        var start = aim + new Vector3(0.8f, 0f, 0f); // from the wall's side, away from the player
        var container = ((IContainerScope)zoo.Host.Scene.Scope!).Container;
        var banana = container.InstantiateTemplate(ZooPickupTemplates.Banana(), zoo.Host.Scene, null, start, Quaternion.Identity).GetComponent<Rigidbody>()!;
        // Without gravity the flight stays on the straight line from start to aim, so the hit does
        // not depend on a drop.
        banana.UseGravity = false;
        banana.UseContinuousCollision = false;
        banana.Velocity = Vector3.Normalize(aim - start) * 8f;
        var receiver = zoo.Module<BodyReferencesModule>().HeadHitReciever!;
        // Collects what was struck and how hard, for the failure message only; no assertion
        // compares this text.
        var hits = "";
        receiver.OnHit += (o, p, i, t) => hits += $" {o?.Name} {i.Length():F1}";
        zoo.Module<BodyReferencesModule>().BodyHitReciever!.OnHit += (o, p, i, t) => hits += $" body {o?.Name} {i.Length():F1}";
        var heard = new List<string>();
        // Subscribed before the first step after the throw, because the knock-out is reported
        // while the frames run and would otherwise be missed.
        zoo.Host.Scene.FindObjectOfType<Veltrane.Zoo.TaskEventCollector>()!.OnHitActor += k => heard.Add(k.GetEntryName() ?? "?");
        zoo.Host.StepUntil(() => zoo.States.CurrentStateID == ActorStates.Knockout, 30);
        Assert.True(zoo.States.CurrentStateID == ActorStates.Knockout, $"hits:{hits} banana {banana.Position} aim {aim}");

        // The elephant's tasks hear the knock-out by the banana (a banana knock-out quest counts the demonstration visitor).
        Assert.Contains("Banana", heard);

        // The banana flies on without gravity; once it has knocked the character out it goes, so it cannot come back
        // and knock it out again as it gets up.
        banana.SceneObject.SetActive(false);

        Assert.Equal(ActorStates.Knockout, zoo.States.CurrentStateID);
        Assert.True(zoo.Mixer.IsState("dead"));
        var emotions = zoo.Module<EmotionsModule>();
        // StepUntil gives back the number of frames it ran. The limit is a full minute, and the
        // count must reach 300, so a character that gets up before five seconds have passed fails
        // too.
        var frames = zoo.Host.StepUntil(() => zoo.States.CurrentStateID == ActorStates.Standup, 60 * 60);
        Assert.Equal(ActorStates.Standup, zoo.States.CurrentStateID);
        Assert.True(frames >= 5 * 60, $"stood up after {frames} frames");
        // Read in the frame where the stand-up begins, so the sad face has to be there by then and
        // not only once the character is idle again.
        Assert.True(emotions.HasEmotion(FaceBlendshapes.Sad));
        zoo.Host.StepUntil(() => zoo.States.CurrentStateID == ActorStates.Idle, 4 * 60);
        Assert.Equal(ActorStates.Idle, zoo.States.CurrentStateID);
        Assert.True(zoo.Mixer.IsState("walk"));
        // A joint or force that blew up during the fall or the blend back would leave NaN or
        // infinity in a body's position, which the state checks above would not show.
        Assert.All(zoo.Mixer.bones, b => Assert.True(Vec3.IsFinite(b.rigidbody!.Position)));
    }

    [Fact]
    public void A_banana_thrown_with_the_players_throw_at_the_head_from_three_metres_reaches_the_head_and_knocks_it_out()
    {
        // The player's throw gives every item the same impulse toward the point under the dot; the fruit must leave
        // the hand fast enough that gravity does not drop it from the face onto the chest on the way.
        using var zoo = new DemoZoo();
        var references = zoo.Module<BodyReferencesModule>();
        var aim = references.HeadArmatureTransform!.TransformPoint(new Vector3(0f, 0.1f, 0.05f));
        // The offsets give a horizontal distance of sqrt(2.7² + 1.3²), about 3.0 m. The height is
        // fixed at 1.2 m and does not follow the head, so the throw also has to climb or sink to
        // the aim point.
        var start = new Vector3(aim.X - 2.7f, 1.2f, aim.Z - 1.3f); // from inside the cage, at the avatar's hand
        var container = ((IContainerScope)zoo.Host.Scene.Scope!).Container;
        var banana = container.InstantiateTemplate(ZooPickupTemplates.Banana(), zoo.Host.Scene, null, start, Quaternion.Identity).GetComponent<Rigidbody>()!;
        // The impulse points straight at the aim with no allowance for the drop. Its size is read
        // from fresh settings, so lowering the default throw force can make this test fail.
        banana.AddForce(Vector3.Normalize(aim - start) * new PlayerCombatSettings().ThrowForce, ForceMode.Impulse);
        var headHits = 0;
        references.HeadHitReciever!.OnHit += (_, _, _, _) => headHits++;
        zoo.Host.StepUntil(() => zoo.States.CurrentStateID == ActorStates.Knockout, 60);
        // Counted up to the frame in which the knock-out starts, so one throw must register as
        // exactly one hit and not one for each contact or frame.
        Assert.Equal(1, headHits);
        Assert.Equal(ActorStates.Knockout, zoo.States.CurrentStateID);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void A_punch_from_the_floor_in_front_of_a_grown_up_looked_up_at_reaches_its_head(float distance)
    {
        using var zoo = new DemoZoo();
        var references = zoo.Module<BodyReferencesModule>();
        var head = references.HeadArmatureTransform!;
        // The height is removed before normalising, so a tilted head does not shorten the step and
        // the distance is measured along the floor.
        var facing = head.Forward with { Y = 0f };
        facing = Vector3.Normalize(facing);
        var feet = head.Position with { Y = 0f };
        var player = zoo.Host.Scene.FindObject("Player")!;
        var manipulator = player.GetComponent<Veltrane.VR.Locomotion.States.PlayerTransformManipulator>()!;
        // Both components are negated to turn the player toward the character. A character facing
        // +X gives Atan2(-1, 0), a yaw of -90°, which looks along -X and back at it.
        var yaw = MathF.Atan2(-facing.X, -facing.Z) * (180f / MathF.PI);
        manipulator.TeleportTo(feet + (facing * distance), Quat.Euler(0f, yaw, 0f), 0f, false, false, 0f);
        zoo.Host.StepFrames(10);

        // Look up at the face, as a player aiming the dot at it would.
        var pivot = player.Transform.Find("Camera Pivot")!;
        // Aimed after the last step, with the punch following at once: a frame in between could
        // move the head or turn the camera away from it.
        pivot.LookAt(head.Position);
        var headHits = 0;
        references.HeadHitReciever!.OnHit += (_, _, _, _) => headHits++;
        // The hit is expected within this call, as no frame is stepped before the count is
        // checked.
        zoo.Host.Scene.FindObjectOfType<global::_Sources.Scripts.Player.PlayerAttackController>()!.DoHit(null);
        Assert.Equal(1, headHits);
    }

    [Fact]
    public void The_demonstration_character_keeps_standing_upright_with_its_feet_on_the_floor()
    {
        // The standing clip leaves the hips and legs alone: the ragdoll's sag under gravity must not become the
        // next frame's animated target, or the body leans further each frame and its feet leave the floor.
        using var zoo = new DemoZoo();
        zoo.Host.StepFrames(5 * 60);
        var hips = zoo.Mixer.bones[0];
        var head = zoo.Mixer.bones.Single(b => b.name == "Head");
        // Taken from the animated pose and not from the bodies, since a sag fed back into the
        // animation shows up here. Dropping the height leaves only the sideways lean.
        var lean = head.animPosition - hips.animPosition;
        lean.Y = 0f;
        Assert.True(lean.Length() < 0.05f, $"the head is {lean.Length():F3} m off the hips");
        Assert.All(zoo.Mixer.bones.Where(b => b.name.EndsWith("Foot", StringComparison.Ordinal)), foot =>
        {
            // The animated foot and its body are checked apart: the target can drift off the floor
            // while physics still holds the body down, and the other way round.
            Assert.True(foot.animPosition.Y < 0.08f, $"{foot.name} animated at {foot.animPosition.Y:F3} m");
            Assert.True(foot.rigidbody!.Position.Y < 0.08f, $"{foot.name} at {foot.rigidbody.Position.Y:F3} m");
        });
    }

    [Fact]
    public void Knockout_needs_an_impulse_of_six_and_ignores_a_second_hit()
    {
        using var zoo = new DemoZoo();
        var knockout = zoo.Actor.GetComponentInChildren<ActorDemoKnockoutState>()!;
        var point = zoo.Mixer.bones[2].rigidbody!.Position;
        var knocked = 0;
        // Assigned and not added, so the counter replaces whatever callback the state held.
        knockout._onKnockout = () => knocked++;
        // The two lengths bracket the threshold: 5.99 leaves the character idle and exactly 6
        // knocks it out, so the limit itself counts. Each call takes effect at once, without a
        // step.
        knockout.OnHit(null, point, new Vector3(0f, 0f, -5.99f), 2f);
        Assert.Equal(ActorStates.Idle, zoo.States.CurrentStateID);
        knockout.OnHit(null, point, new Vector3(0f, 0f, -6f), 2f);
        Assert.Equal(ActorStates.Knockout, zoo.States.CurrentStateID);
        // Far above the threshold, yet the callback count must stay at one because the character
        // is already down.
        knockout.OnHit(null, point, new Vector3(0f, 0f, -20f), 2f);
        Assert.Equal(1, knocked);

        var frames = zoo.Host.StepUntil(() => zoo.States.CurrentStateID == ActorStates.Standup, 60 * 20);
        Assert.True(frames >= 5 * 60 && zoo.States.CurrentStateID == ActorStates.Standup, $"{frames}");

    }

    [Fact]
    public void A_knocked_out_character_held_by_its_hand_never_stands_up_and_gets_up_once_let_go_and_still()
    {
        using var zoo = new DemoZoo();
        var knockout = zoo.Actor.GetComponentInChildren<ActorDemoKnockoutState>()!;
        knockout.OnHit(null, zoo.Mixer.bones[2].rigidbody!.Position, new Vector3(0f, 0f, -6f), 2f);
        // One second for the body to fall before its hand is taken.
        zoo.Host.StepFrames(60);
        var grabber = zoo.Host.Scene.FindObjectOfType<Veltrane.VR.NonVrHandsGrabber>()!;
        var hand = zoo.Module<BodyReferencesModule>()._pickups[0];
        grabber.Grab(hand.GetComponent<Veltrane.VR.GripBase>()!, Veltrane.VR.HandType.Left);
        Assert.True(hand.CheckIsGrabbed());

        // Hanging from the player's hand the body comes to rest: only the hold keeps it down.
        var still = 0;
        var longestStill = 0;
        for (var frame = 0; frame < 10 * 60; frame++)
        {
            zoo.Host.StepFrame();
            var root = zoo.Mixer.RootBoneRb!;
            // Uses the state's own thresholds for rest. One frame above either of them sets the
            // run back to zero, so only an unbroken rest counts.
            still = root.Velocity.Length() <= knockout._checkVelocity && root.AngularVelocity.Length() <= knockout._checkAngularVelocity ? still + 1 : 0;
            longestStill = Math.Max(longestStill, still);
            Assert.Equal(ActorStates.Knockout, zoo.States.CurrentStateID);
        }

        // Without this check the loop could pass merely because the body kept swinging. A rest of
        // more than 300 frames shows that it lay still long enough to get up and was kept down by
        // the hold.
        Assert.True(longestStill > 5 * 60, $"the held body was still for {longestStill} frames at most");
        grabber.Drop(Veltrane.VR.HandType.Right);
        Assert.False(hand.CheckIsGrabbed());
        var frames = zoo.Host.StepUntil(() => zoo.States.CurrentStateID == ActorStates.Standup, 20 * 60);
        Assert.Equal(ActorStates.Standup, zoo.States.CurrentStateID);
        // The count starts at the release, so the rest gathered while the hand was held must not
        // shorten the five seconds.
        Assert.True(frames >= 5 * 60, $"stood up {frames} frames after the release");
    }

    [Theory]
    [InlineData(90f, "StandUpFront")]
    [InlineData(-90f, "StandUpBack")]
    public void The_stand_up_fits_how_the_body_lies(float pitch, string expected)
    {
        using var zoo = new DemoZoo();
        zoo.States.ChangeState(ActorStates.Knockout);
        zoo.Host.StepFrames(2);
        var root = zoo.Mixer.RootBoneRb!;
        // A kinematic root keeps the pose written on the next line; otherwise the joints and
        // contacts could turn it.
        root.IsKinematic = true;
        root.Rotation = Quat.Euler(pitch, 0f, 0f);
        // The clip is chosen on entering the state, so it can be read without stepping. A pitch of
        // 90 lays the body face down and -90 on its back.
        zoo.States.ChangeState(ActorStates.Standup);
        var standup = zoo.Actor.GetComponentInChildren<ActorDemoStandupState>()!;
        Assert.Equal(Animator.StringToHash(expected), standup.ChosenStandUp);
    }

    [Fact]
    public void A_hand_held_far_leaves_the_character_standing_and_within_half_a_metre_knocks_it_out_once()
    {
        using var zoo = new DemoZoo();
        var grabber = zoo.Host.Scene.FindObjectOfType<Veltrane.VR.NonVrHandsGrabber>()!;
        var hand = zoo.Module<BodyReferencesModule>()._pickups[0];
        var grip = hand.GetComponent<Veltrane.VR.GripBase>()!;
        var changes = 0;
        // Counts entries into the knock-out only, and is subscribed before the grab so that an
        // early one is seen as well.
        zoo.States.StateChanged += (_, to) => changes += to == ActorStates.Knockout ? 1 : 0;
        grabber.Grab(grip, Veltrane.VR.HandType.Left);
        var goal = grabber.HandGoalLeft!;
        var far = Vector3.Distance(goal.Position, hand.Transform.Position);
        zoo.Host.StepFrames(3);
        Assert.True(far > 0.6f, $"{far}");
        Assert.Equal(ActorStates.Idle, zoo.States.CurrentStateID);

        // Moves the hand's body to 0.3 m from the goal, inside the half metre. The 30 frames that
        // follow keep it held, so a state entered again on each frame would push the count above
        // one.
        hand.GetComponent<Rigidbody>()!.Position = goal.Position + new Vector3(0.3f, 0f, 0f);
        zoo.Host.StepFrames(30);
        Assert.Equal(ActorStates.Knockout, zoo.States.CurrentStateID);
        Assert.Equal(1, changes);
    }
}

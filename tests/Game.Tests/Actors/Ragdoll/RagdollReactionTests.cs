/*
 * Covers how the ragdoll answers to outside events: forces and explosions, accuracy requests,
 * coming back into view, body hits and the shocker. The force test fills a mixer by hand on a bare
 * host, while the others take a complete actor from DemoZoo and read its modules and parts
 * directly. Results that depend on simulation are read after stepped frames, whereas those
 * expected from the call itself are read at once. Several tests repeat or space out their calls
 * deliberately, because the number of calls and the time between them change the result.
 */
using System.Numerics;
using Trelvon;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Actors.Ragdoll;

public sealed class RagdollReactionTests
{
    [Fact]
    public void Whole_body_forces_reach_as_far_as_their_rules_say()
    {
        using var f = new MixerFixture(kinematicRoot: true);
        // IsActive answers false here, and the push is centred 1.5 m from the arm; after a full
        // frame the arm must still be at rest.
        f.Mixer.IsActive = () => false;
        var arm = f[1].rigidbody!;
        var leg = f[2].rigidbody!;

        f.Mixer.AddForce(new Vector3(0f, 0f, 5f), arm.Position + new Vector3(0f, 0f, 1.5f), ForceMode.VelocityChange);
        f.Host.StepFrame();
        Assert.Equal(Vector3.Zero, arm.Velocity);

        // Radius 2 reaches √2 ≈ 1.41 m, pushing away at full strength near the point and fading with the squared distance.
        using var host = new HeadlessHost();
        // Without gravity, the velocities read after the frame come from the explosion alone.
        PhysicsWorld.Of(host.Host).Gravity = Vector3.Zero;
        var mixer = host.CreateObject("Mixer").AddComponent<PlivetMixer>();
        var distances = new[] { 0.01f, 1f, 1.40f, 1.42f };
        foreach (var d in distances)
        {
            var obj = host.CreateObject("Bone");
            obj.Transform.Position = new Vector3(d, 0f, 0f);
            // The bones at 1.40 and 1.42 m are only 2 cm apart, so colliders of 1 mm keep them
            // from touching and disturbing each other's speed.
            obj.AddComponent<SphereCollider>().Radius = 0.001f;
            var rb = obj.AddComponent<Rigidbody>();
            mixer.bones.Add(new Bone { animTransform = obj.Transform, physTransform = obj.Transform, rigidbody = rb });
        }

        // The strength is negative, yet the bones at positive X must gain positive X speed, that
        // is, move away from the point. The expected speed is 4 × (1 − d² / 2): at 1 m it is 4 ×
        // 0.5 = 2, at 1.40 m it is 4 × (1 − 0.98) = 0.08, and at 1.42 m the square 2.0164 exceeds
        // 2, so the bone gets nothing.
        mixer.Explosion(Vector3.Zero, 2f, -4f, ForceMode.VelocityChange);
        host.StepFrame();
        var speeds = mixer.bones.Select(b => b.rigidbody!.Velocity.X).ToArray();
        Assert.Equal(4f, speeds[0], 2);
        Assert.Equal(4f * 0.5f, speeds[1], 2);
        Assert.InRange(speeds[2], 0.001f, 0.1f);
        Assert.Equal(0f, speeds[3]);
    }

    [Fact]
    public void The_smallest_hand_request_wins_and_a_fast_change_jumps_in_one_tick()
    {
        using var zoo = new DemoZoo();
        var accuracy = zoo.Part<RagdollBonesAccuracy>();
        var hand = zoo.Mixer.BonesDictionary[accuracy.HandLeft.Bones[1]];
        // Speed times tick length is the share of the gap closed in a tick. 60 × 1/60 = 1 closes
        // it entirely, so the hand lands on the requested value at once.
        accuracy._changeSpeed = 60f;
        accuracy.SetValue(accuracy.HandLeft, 0.8f, 1);
        accuracy.SetValue(accuracy.HandLeft, 0.2f, 2);
        // A request for a body part the character doesn't have must not reach the hands; if it
        // did, its 0 would beat the 0.2 expected below.
        accuracy.SetValue(new BodyPart(), 0f, 3);
        accuracy.Tick(1f / 60f);
        Assert.Equal(0.2f, hand.positionAccuracyMultiplier, 4);
        Assert.Equal(0.2f, hand.rotationAccuracyMultiplier, 4);
        // The last argument keys the request, so this replaces the 0.2 and leaves 0.8 as the
        // smallest. A tick of 0.5 s at speed 1 closes half the gap: 0.2 + (0.8 − 0.2) × 0.5 = 0.5.
        accuracy.SetValue(accuracy.HandLeft, 1f, 2);
        accuracy._changeSpeed = 1f;
        accuracy.Tick(0.5f);
        Assert.Equal(0.5f, hand.positionAccuracyMultiplier, 4);
        // The right hand had no request and must stay at full accuracy.
        Assert.Equal(1f, zoo.Mixer.BonesDictionary[accuracy.HandRight.Bones[1]].positionAccuracyMultiplier);
    }

    [Fact]
    public void Coming_back_into_view_snaps_the_ragdoll_onto_the_animation_at_rest()
    {
        using var zoo = new DemoZoo();
        var module = zoo.Module<RagdollModule>();
        module.SetPlivetActive(false);
        Assert.False(zoo.Mixer.CollisionsActive);
        var hand = zoo.Mixer.bones[5];
        // The hand is given both an offset and a speed, so that the return has to correct each of
        // them.
        hand.rigidbody!.Position += new Vector3(0.4f, 0f, 0f);
        hand.rigidbody.Velocity = new Vector3(2f, 0f, 0f);
        module.SetPlivetActive(true);
        Assert.True(zoo.Mixer.CollisionsActive);
        // No frame runs after SetPlivetActive(true), so the snap has to happen inside the call and
        // not through the simulation catching up.
        Assert.True(Vector3.Distance(hand.rigidbody.Position, hand.animTransform.Position) < 1e-4f);
        Assert.Equal(Vector3.Zero, hand.rigidbody.Velocity);
    }

    [Theory]
    [InlineData(ActorCharacter.Coward, FaceBlendshapes.Cry)]
    [InlineData(ActorCharacter.Neutral, FaceBlendshapes.BrowsAngry)]
    [InlineData(ActorCharacter.Brave, FaceBlendshapes.Angry)]
    public void A_body_hit_makes_the_face_react_by_temperament_and_blink(ActorCharacter character, FaceBlendshapes emotion)
    {
        using var zoo = new DemoZoo();
        zoo.Module<ActorPersonalityModule>().SetCharacter(character);
        var emotions = zoo.Module<EmotionsModule>();
        var point = zoo.Mixer.bones[1].rigidbody!.Position;
        var sound = zoo.Part<RagdollPunchSound>();

        // The flag holds back the face only: the punch sound still handles this hit, whose speed
        // is 2. The second hit has speed 12 and must reach full volume.
        zoo.Actor.SetTemp(ActorTempValues.CanReactToDamage, false);
        zoo.Module<BodyReferencesModule>().BodyHitReciever!.Hit(null, point, new Vector3(0f, 0f, 2f), 2f);
        Assert.False(emotions.HasEmotion(emotion));
        Assert.False(emotions.HasEmotion(FaceBlendshapes.ForceEyeClose));
        Assert.Equal(0f, sound.LastVolume); // at the trigger speed the thump is silent, but it plays

        zoo.Actor.SetTemp(ActorTempValues.CanReactToDamage, true);
        zoo.Host.StepFrames(20); // past the aggregate's period
        zoo.Module<BodyReferencesModule>().BodyHitReciever!.Hit(null, point, new Vector3(0f, 0f, 12f), 2f);
        Assert.True(emotions.HasEmotion(emotion));
        Assert.True(emotions.HasEmotion(FaceBlendshapes.ForceEyeClose));
        Assert.Equal(1f, sound.LastVolume);
    }

    [Fact]
    public void A_combatant_counts_idle_hits_one_past_its_maximum_and_a_state_change_resets_the_count()
    {
        using var zoo = new DemoZoo();
        var counter = zoo.Part<RagdollPunchCounter>();
        counter._isCombatant = true;
        var receiver = zoo.Module<BodyReferencesModule>().BodyHitReciever!;
        var counts = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            receiver.Hit(null, Vector3.Zero, new Vector3(3f, 0f, 0f), 2f);
            counts.Add(counter.HitCount);
            // Hits close together are gathered into one, so the frames between them make each hit
            // count separately.
            zoo.Host.StepFrames(20);
        }

        // These counts put the maximum at 3. The fourth hit still raises the count to 4, and the
        // fifth leaves it there.
        Assert.Equal(new[] { 1, 2, 3, 4, 4 }, counts);
        zoo.States.ChangeState(ActorStates.Knockout);
        Assert.Equal(0, counter.HitCount);
    }

    [Fact]
    public void The_shock_blackens_only_this_characters_own_skin_and_turns_off_once()
    {
        using var zoo = new DemoZoo();
        var shocker = zoo.Module<ShockerModule>();
        var skin = zoo.Module<BodyReferencesModule>().SkinRenderers;
        var shared = new HashSet<Material>();
        foreach (var pooled in new[] { Zoo.Content.Actors.ActorTemplates.Visitor })
        {
            // The template's own materials (as every other character of the look draws them).
            var other = pooled.Instantiate(zoo.Host.Scene);
            // Inactive renderers are included so that materials of parts hidden on this character
            // are compared as well.
            foreach (var r in other.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
            {
                foreach (var m in r.SharedMaterials)
                {
                    shared.Add(m!);
                }
            }
        }

        shocker.SetShockOn();
        // The repeated call must not take the blackened colour as the one to restore, or the skin
        // would stay black after SetShockOff.
        shocker.SetShockOn();
        Assert.True(shocker.SkeletonRenderer!.SceneObject.ActiveSelf);
        Assert.NotEmpty(shocker.OwnMaterials);
        Assert.All(shocker.OwnMaterials, m => Assert.DoesNotContain(m, shared));
        Assert.All(skin.SelectMany(r => r.SharedMaterials), m => Assert.Equal(new Vector4(0f, 0f, 0f, 1f), m!.GetVector(ShockerModule.TopColor)));
        // If the shocker wrote to a shared material, other characters of the same look would turn
        // black too.
        Assert.All(shared, m => Assert.NotEqual(new Vector4(0f, 0f, 0f, 1f), m.GetVector(ShockerModule.TopColor)));

        shocker.SetShockOff();
        Assert.False(shocker.SkeletonRenderer.SceneObject.ActiveSelf);
        Assert.All(shocker.OwnMaterials, m => Assert.Equal(new Vector4(1f, 1f, 1f, 1f), m.GetVector(ShockerModule.TopColor)));
        // Switching off twice must leave the state unshocked.
        shocker.SetShockOff();
        Assert.False(shocker._isShocked);
    }
}

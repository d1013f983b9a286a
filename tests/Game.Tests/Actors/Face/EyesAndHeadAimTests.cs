/*
 * Tests the eyes and the head aim of a character. WithEyes makes a face whose eye module is tuned
 * for exact results, with smoothing and blinks out of the way. Several tests then call LateTick or
 * Step themselves with a fixed time step, so that weights can be worked out by hand, while others
 * step the host. Results are read from the eye transforms, the lid blendshapes, the eye materials
 * and the modules' own values.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Rendering;
using Color = Zoo.Engine.Color;

namespace Zoo.Game.Tests.Actors.Face;

public sealed class EyesAndHeadAimTests
{
    private static (FaceWorld.Built Face, EyesModule Eyes) WithEyes(FaceWorld world, string name = "Visitor", Action<EyesModule>? tune = null) =>
        Build(world, name, tune);

    private static (FaceWorld.Built, EyesModule) Build(FaceWorld world, string name, Action<EyesModule>? tune)
    {
        EyesModule eyes = null!;
        var face = world.Character(name, (root, _) =>
        {
            eyes = root.AddComponent<EyesModule>();
            eyes._lerpSpeed = 1000f; // no smoothing: one step reaches the aim
            // So long a period keeps blinks out of these short tests; tune runs last and can put
            // them back.
            eyes._blinkPeriodMin = 1000f;
            eyes._blinkPeriodMax = 1000f;
            eyes._rotationMin = new Vector3(-20f, -30f, -10f);
            eyes._rotationMax = new Vector3(20f, 30f, 10f);
            tune?.Invoke(eyes);
        });
        return (face, eyes);
    }

    private static Transform Point(FaceWorld world, Vector3 at)
    {
        var o = world.Scene.CreateObject("Point");
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>
    /// The eyes sit at (±0.03, 1.65, 0.08) and the target at the same height, 0.22 m ahead.
    /// Converging, each turns inwards by atan(0.03 / 0.22), about 7.8 degrees, so its forward X is
    /// about 0.135 in size: past the 0.05 asked for and inside the 30 degree limit. With
    /// coefficient 0 both rotations stay equal.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void Eyes_aim_parallel_or_converge_on_a_near_target(float coef, bool converge)
    {
        using var world = FaceWorld.Build();
        var (face, eyes) = WithEyes(world, tune: e => e._eyeDirectionCoef = coef);
        eyes.Target = Point(world, new Vector3(0f, 1.65f, 0.3f));
        eyes.LateTick(1f / 60f);
        var left = face.References.LeftEyeTransform!.Rotation;
        var right = face.References.RightEyeTransform!.Rotation;
        if (converge)
        {
            Assert.True(Quat.Forward(left).X > 0.05f && Quat.Forward(right).X < -0.05f);
        }
        else
        {
            Assert.True(Quat.Angle(left, right) < 0.01f);
        }
    }

    [Fact]
    public void A_target_straight_above_clamps_the_pitch_and_the_lid_curve_sees_the_clamped_pitch()
    {
        using var world = FaceWorld.Build();
        var (face, eyes) = WithEyes(world, tune: e => e._sightBlendshapeCurve = Curve.Linear(0f, 0.7f, 1f, 0f));
        // The target is 3.35 m above the eyes, so the wanted pitch is near -90 and the limit of
        // -20 takes hold.
        eyes.Target = Point(world, new Vector3(0f, 5f, 0.08f));
        eyes.LateTick(1f / 60f);
        var pitch = Mathx.NormalizeAngle180(Quat.ToEuler(face.References.LeftEyeTransform!.LocalRotation).X);
        Assert.Equal(-20f, pitch, 1);
        // The curve falls from 0.7 at 0 to 0 at 1, so a lid weight of 70 means that the pitch
        // limit of -20 lies at the curve's start.
        Assert.Equal(70f, face.Weight(FaceBlendshapes.BlinkLeft), 1);
    }

    [Fact]
    public void A_hit_near_the_left_eye_closes_both_lids_and_reddens_only_this_characters_left_eye_for_a_second()
    {
        using var world = FaceWorld.Build();
        var (face, eyes) = WithEyes(world);
        var (other, otherEyes) = WithEyes(world, "Other");
        var leftEye = face.References.LeftEyeTransform!.Position;
        // This point is 3 cm from the left eye and 9 cm from the right.
        eyes.OnHit(null, leftEye + new Vector3(-0.03f, 0f, 0f), Vector3.UnitZ * 5f, 0f);
        var dt = 1f / 60f;
        eyes.LateTick(dt);
        otherEyes.LateTick(dt);
        // The near lid starts at 1 and the far one at 0.5, and both fall by 1 per second: after
        // one step of 1/60 s the weights are about 98.3 and 48.3.
        Assert.Equal(100f * (1f - dt), face.Weight(FaceBlendshapes.BlinkLeft), 1);
        Assert.Equal(100f * (0.5f - dt), face.Weight(FaceBlendshapes.BlinkRight), 1);
        var red = face.References.LeftEye!.SharedMaterials[0]!.GetColor("_BaseColor");
        Assert.True(red.G < 0.05f && red.R > 0.99f);
        Assert.Equal(Color.White, face.References.RightEye!.SharedMaterials[0]!.GetColor("_BaseColor"));
        Assert.Equal(Color.White, other.References.LeftEye!.SharedMaterials[0]!.GetColor("_BaseColor"));
        // The eyes start with one shared material, so the red has to go on a separate one;
        // colouring the shared one would redden the right eye and the other character too.
        Assert.NotSame(FaceWorld.SharedEyeMaterial, face.References.LeftEye!.SharedMaterials[0]);

        // With the step already taken this makes 61 of 1/60 s, just over the second that the
        // effect lasts.
        for (var i = 0; i < 60; i++)
        {
            eyes.LateTick(dt);
        }

        Assert.Equal(0f, face.Weight(FaceBlendshapes.BlinkLeft), 1);
        Assert.Equal(Color.White, face.References.LeftEye!.SharedMaterials[0]!.GetColor("_BaseColor"));

        // The midpoint is 3 cm from each eye, and the values are read before any tick, so neither
        // has begun to fall.
        eyes.OnHit(null, (leftEye + face.References.RightEyeTransform!.Position) * 0.5f, Vector3.Zero, 0f); // within 5 cm of both
        Assert.Equal(1f, eyes.HitLeft);
        Assert.Equal(1f, eyes.HitRight);
    }

    /// <summary>
    /// Period 0.5 and blink time 0.2 put the starts near 0.5 and 1.0 and the second end near 1.2,
    /// so the loop to 1.3 sees two whole blinks and ends with the lids at rest at 0.1. Were the
    /// period counted from a blink's end, the starts would be 0.7 apart and fail the range.
    /// </summary>
    [Fact]
    public void A_blink_closes_the_lids_and_reopens_them_and_the_next_is_timed_from_its_start()
    {
        using var world = FaceWorld.Build();
        var (_, eyes) = WithEyes(world, tune: e =>
        {
            e._blinkPeriodMin = 0.5f;
            e._blinkPeriodMax = 0.5f;
            e._blinkTime = 0.2f;
            e._blinkMinValue = 0.1f;
        });
        var dt = world.Host.Host.Time.FixedDeltaTime;
        var starts = new List<float>();
        var peak = 0f;
        var previous = eyes.BlinkValue;
        for (var t = dt; t < 1.3f; t += dt)
        {
            world.Host.StepFrame();
            var value = eyes.BlinkValue;
            // A start is the step at which the value leaves its resting 0.1; the 1e-4 margin keeps
            // rounding from counting as one.
            if (previous <= 0.1f + 1e-4f && value > 0.1f + 1e-4f)
            {
                starts.Add(t);
            }

            peak = MathF.Max(peak, value);
            previous = value;
        }

        Assert.Equal(2, starts.Count);
        Assert.InRange(starts[0], 0.45f, 0.55f + dt);
        Assert.InRange(starts[1] - starts[0], 0.5f - dt, 0.5f + dt);
        Assert.True(peak > 0.95f, $"peak {peak}");
        Assert.InRange(previous, 0.1f - 1e-4f, 0.1f + 1e-4f);
    }

    [Fact]
    public void Force_open_keeps_the_lids_open_through_hits_gaze_and_blinks()
    {
        using var world = FaceWorld.Build();
        var (face, eyes) = WithEyes(world, tune: e =>
        {
            e._forceOpen = true;
            // Three causes that would each close a lid are set against _forceOpen: this resting
            // value of 0.6, a gaze curve fixed at 1, and a hit right on the left eye. The weights
            // must still be exactly 0.
            e._blinkMinValue = 0.6f;
            e._sightBlendshapeCurve = Curve.Linear(0f, 1f, 1f, 1f);
        });
        world.Host.StepFrame();
        eyes.OnHit(null, face.References.LeftEyeTransform!.Position, Vector3.Zero, 0f);
        eyes.LateTick(1f / 60f);
        Assert.Equal(0f, face.Weight(FaceBlendshapes.BlinkLeft));
        Assert.Equal(0f, face.Weight(FaceBlendshapes.BlinkRight));
    }

    [Fact]
    public void The_head_weight_fades_at_one_per_second_and_body_weight_minus_one_restores_the_authored_value()
    {
        using var world = FaceWorld.Build();
        HeadIKModule aim = null!;
        Animator animator = null!;
        world.Character("Visitor", (root, _) =>
        {
            animator = root.AddComponent<Animator>();
            root.AddComponent<AnimatorModule>()._animator = animator;
            aim = root.AddComponent<HeadIKModule>();
            aim._bodyWeight = 0.3f;
        });
        world.Host.StepFrame();
        aim.BodyWeight = 1f;
        Assert.Equal(1f, aim.AuthoredBodyWeight);
        // -1 brings back the 0.3 set before the character was switched on; NaN, given while 0.3 is
        // in force, leaves it there.
        aim.BodyWeight = -1f;
        Assert.Equal(0.3f, aim.AuthoredBodyWeight);
        aim.BodyWeight = float.NaN;
        Assert.Equal(0.3f, aim.AuthoredBodyWeight);

        var target = Point(world, new Vector3(3f, 1.6f, 3f));
        aim.Target = target;
        // Half a second at 1 per second gives weight 0.5; 15 steps without a target bring it to
        // 0.25, and 30 more would pass 0, so the exact 0 at the end shows that the fade stops
        // there.
        for (var i = 0; i < 30; i++)
        {
            aim.Step(animator, 1f / 60f);
        }

        Assert.Equal(0.5f, aim.CurrentWeight, 3);
        var head = animator.GetBoneTransform(HumanBone.Head)!;
        Assert.Equal(1f, Vector3.Distance(aim.AimPoint, head.Position), 3); // the aim point stays 1 m from the head

        aim.Target = null;
        for (var i = 0; i < 15; i++)
        {
            aim.Step(animator, 1f / 60f);
        }

        Assert.Equal(0.25f, aim.CurrentWeight, 3);
        for (var i = 0; i < 30; i++)
        {
            aim.Step(animator, 1f / 60f);
        }

        Assert.Equal(0f, aim.CurrentWeight);
        Assert.Equal(head.TransformPoint(Vector3.UnitZ), aim.AimPoint); // at weight 0 it rests on the head's forward point
    }
}

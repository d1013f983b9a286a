/*
 * Builds the keyframed animation clips that HumanoidControllers places in its states and blend
 * trees. Each public clip method fills a new ClipBuilder with bone tracks and, for some clips,
 * events, then hands back its Clip; the walking, strafing and climbing clips only pass numbers to
 * a private builder below. Gait gets its leg tracks from Leg, which shifts one step pattern in
 * time with Wrap and seals the loop with Close. All gathers the clips under their names, while
 * Turn is called separately because it needs a name, length and angle. Looping clips end each
 * keyed track on its starting value, so a new or edited key must keep that match or the pose jumps
 * at the seam.
 */
using Zoo.Engine.Animation;
using static Zoo.Content.Clips.Axis;

namespace Zoo.Content.Clips;

/// <summary>
/// The first clip set of the two-legged rigs (humans, the player's primate, the little monkeys), authored as keyframes
/// on the shared humanoid bone names. Rotations are offsets from the rest pose (arms hanging, identity rotations):
/// -x swings a limb forward, +x on a knee bends it, ±z lifts an arm sideways (left -, right +), +x on the spine leans
/// forward. Each call builds fresh clips.
/// </summary>
public static class HumanoidClips
{
    /// <summary>
    /// The two names form the first half of the CallNoTransition argument, as in "LeftHandStep;0".
    /// They are compile-time constants, so code in another assembly keeps the old text until it is
    /// rebuilt.
    /// </summary>
    public const string LeftHandStep = "LeftHandStep";
    public const string RightHandStep = "RightHandStep";

    /// <summary>Every clip of the set by name (walk and climb cycles with the player's hand-step events when asked).</summary>
    public static IReadOnlyDictionary<string, AnimationClip> All(bool handStepEvents = false)
    {
        // A clip missing from this array cannot be found by name in the controllers, even if its
        // method exists. The flag reaches only the walk, run and moving climb clips.
        var clips = new[]
        {
            Idle(), Walk(handStepEvents), Run(handStepEvents), StrafeLeft(), StrafeRight(), WalkBack(), Jump(), Fall(), Land(),
            ClimbUp(handStepEvents), ClimbDown(handStepEvents), ClimbLeft(handStepEvents), ClimbRight(handStepEvents), ClimbHang(),
            Grab(), Throw(), Hit(), HitReaction(), Punch(), Kick(), KnockedOut(), StandUpFront(), StandUpBack(), Sitting(), Eating(), Waving(), None(),
        };
        // The key is the name given to ClipBuilder, not the method name, and matching is
        // case-sensitive. Two clips with one name make ToDictionary throw.
        return clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    /// <summary>A clip that animates nothing: the pose of an empty state.</summary>
    public static AnimationClip None() => new("None", 1f, isLooping: true);

    /// <summary>
    /// A two-second breath. Several zero-looking offsets matter here, because other clips start or
    /// end on these same small values, such as the spine's 3 and the elbows' -10.
    /// </summary>
    public static AnimationClip Idle()
    {
        var c = new ClipBuilder("Idle", 2f, loop: true);
        c.Rotate("Chest", X, (0f, 0f), (1f, -2f), (2f, 0f));
        // The head pitches +2 while the chest pitches -2 at one second, cancelling the breath so
        // that the face stays level.
        c.Rotate("Head", X, (0f, 0f), (1f, 2f), (2f, 0f));
        c.Rotate("Head", Y, (0f, -3f), (1f, 3f), (2f, -3f));
        c.Hold("Spine", X, 3f);
        c.Hold("LeftUpperArm", Z, -6f);
        c.Hold("RightUpperArm", Z, 6f);
        c.Hold("LeftLowerArm", X, -10f);
        c.Hold("RightLowerArm", X, -10f);
        // The hips sink by 0.006 in step with the chest's movement and return by the end of the
        // loop.
        c.Move("Hips", Y, (0f, 0f), (1f, -0.006f), (2f, 0f));

        // The physical body keeps the hips' turn only where a clip writes it: standing, the hips stay upright.
        c.Hold("Hips", X, 0f);
        // Both channels stay at 1 because neither foot leaves the ground; X is the left foot's
        // plant value and Y the right's, as in Gait.
        c.MoveFlat("Locomotion", X, (0f, 1f), (2f, 1f));
        c.MoveFlat("Locomotion", Y, (0f, 1f), (2f, 1f));
        return c.Clip;
    }

    /// <summary>
    /// The knee figure is the peak bend in mid-swing; Leg scales it down for the other phases, so
    /// 50 gives 10 degrees when the leg passes under the body.
    /// </summary>
    public static AnimationClip Walk(bool handStepEvents = false) =>
        Gait("Walk", 1f, legSwing: 23f, knee: 50f, armSwing: 20f, elbow: -15f, lean: 3f, bob: 0.02f, metresPerCycle: 1.4f, handStepEvents);

    /// <summary>
    /// The shorter cycle, larger swings and deeper elbow bend are what separate this from Walk;
    /// both share the same key layout, with matching phases at equal fractions of their lengths.
    /// </summary>
    public static AnimationClip Run(bool handStepEvents = false) =>
        Gait("Run", 0.7f, legSwing: 40f, knee: 95f, armSwing: 40f, elbow: -75f, lean: 12f, bob: 0.045f, metresPerCycle: 2.1f, handStepEvents);

    public static AnimationClip WalkBack()
    {
        // The negative swing puts the thigh at +18, behind the body, when the heel strikes. The
        // arm swing is negated too, so arms and legs still oppose each other, and the knee stays
        // positive because it bends only one way.
        var c = Gait("WalkBack", 1f, legSwing: -18f, knee: 40f, armSwing: -12f, elbow: -15f, lean: -2f, bob: 0.015f, metresPerCycle: -1.1f, false);
        return c;
    }

    /// <summary>
    /// The second argument is the direction along X, -1 for left and 1 for right; Strafe multiplies
    /// angles and speed by it, so other magnitudes would scale the motion.
    /// </summary>
    public static AnimationClip StrafeLeft() => Strafe("StrafeLeft", -1f);

    public static AnimationClip StrafeRight() => Strafe("StrafeRight", 1f);

    public static AnimationClip Jump()
    {
        var c = new ClipBuilder("Jump", 0.5f, loop: false);
        // The hips dip to -0.15 at 0.15 s and push past rest height at 0.35 s. The leg keys below
        // use the same times, so crouch and push-off must be retimed together.
        c.Move("Hips", Y, (0f, -0.12f), (0.15f, -0.15f), (0.35f, 0.03f), (0.5f, 0f));
        foreach (var side in Sides)
        {
            // The last keys leave the legs partly tucked and the arms raised instead of at rest,
            // which leads into Fall, where the player's controller goes when the jump runs out.
            c.Rotate(side + "UpperLeg", X, (0f, -40f), (0.15f, -50f), (0.35f, -10f), (0.5f, -25f));
            c.Rotate(side + "LowerLeg", X, (0f, 70f), (0.15f, 85f), (0.35f, 10f), (0.5f, 35f));
            c.Rotate(side + "Foot", X, (0f, -20f), (0.15f, -25f), (0.35f, 30f), (0.5f, 10f));
            c.Rotate(side + "UpperArm", X, (0f, 30f), (0.15f, 40f), (0.35f, -150f), (0.5f, -120f));
            c.Rotate(side + "LowerArm", X, (0f, -10f), (0.35f, -20f), (0.5f, -30f));
        }

        c.Rotate("Spine", X, (0f, 20f), (0.15f, 25f), (0.35f, -5f), (0.5f, 0f));
        return c.Clip;
    }

    public static AnimationClip Fall()
    {
        var c = new ClipBuilder("Fall", 0.8f, loop: true);
        // The arms are lifted out sideways, negative for the left and positive for the right, with
        // slightly different angles so that the flailing is not a mirror image.
        c.Rotate("LeftUpperArm", Z, (0f, -100f), (0.4f, -125f), (0.8f, -100f));
        c.Rotate("RightUpperArm", Z, (0f, 105f), (0.4f, 120f), (0.8f, 105f));
        c.Hold("LeftLowerArm", X, -25f);
        c.Hold("RightLowerArm", X, -25f);
        // The legs swap -35 and -10 at half time, so they pedal in opposite phase and both return
        // to their starting angle at 0.8 s.
        c.Rotate("LeftUpperLeg", X, (0f, -35f), (0.4f, -10f), (0.8f, -35f));
        c.Rotate("RightUpperLeg", X, (0f, -10f), (0.4f, -35f), (0.8f, -10f));
        c.Hold("LeftLowerLeg", X, 45f);
        c.Hold("RightLowerLeg", X, 45f);
        c.Hold("Spine", X, -6f);
        c.Hold("Head", X, 15f);
        return c.Clip;
    }

    public static AnimationClip Land()
    {
        var c = new ClipBuilder("Land", 0.4f, loop: false);
        // The clip begins already crouched, since the impact has happened when it starts; the
        // lowest point comes at 0.15 s.
        c.Move("Hips", Y, (0f, -0.18f), (0.15f, -0.2f), (0.4f, 0f));
        foreach (var side in Sides)
        {
            // Thigh, shin and foot angles add up to zero at each shared key, which keeps the sole
            // level: -60 + 100 - 40 at the start, -65 + 110 - 45 at the bottom and 0 + 5 - 5 at
            // the end. Changing one angle means compensating in another.
            c.Rotate(side + "UpperLeg", X, (0f, -60f), (0.15f, -65f), (0.4f, 0f));
            c.Rotate(side + "LowerLeg", X, (0f, 100f), (0.15f, 110f), (0.4f, 5f));
            c.Rotate(side + "Foot", X, (0f, -40f), (0.15f, -45f), (0.4f, -5f));
            c.Rotate(side + "UpperArm", X, (0f, -35f), (0.4f, 0f));
        }

        c.Rotate("Spine", X, (0f, 30f), (0.15f, 32f), (0.4f, 3f));
        return c.Clip;
    }

    public static AnimationClip ClimbUp(bool handStepEvents = false) => Climb("ClimbUp", reverse: false, handStepEvents);

    public static AnimationClip ClimbDown(bool handStepEvents = false) => Climb("ClimbDown", reverse: true, handStepEvents);

    public static AnimationClip ClimbLeft(bool handStepEvents = false) => ClimbSideways("ClimbLeft", -1f, handStepEvents);

    public static AnimationClip ClimbRight(bool handStepEvents = false) => ClimbSideways("ClimbRight", 1f, handStepEvents);

    /// <summary>Hanging on a wall or bars without moving.</summary>
    public static AnimationClip ClimbHang()
    {
        var c = new ClipBuilder("ClimbHang", 2f, loop: true);
        // The arms trade 5 degrees in opposite directions at one second, a small shift of weight
        // from hand to hand while the rest of the body is held.
        c.Rotate("LeftUpperArm", X, (0f, -155f), (1f, -150f), (2f, -155f));
        c.Rotate("RightUpperArm", X, (0f, -150f), (1f, -155f), (2f, -150f));
        c.Hold("LeftLowerArm", X, -35f);
        c.Hold("RightLowerArm", X, -35f);
        c.Hold("LeftUpperLeg", X, -40f);
        c.Hold("RightUpperLeg", X, -30f);
        c.Hold("LeftLowerLeg", X, 70f);
        c.Hold("RightLowerLeg", X, 60f);
        c.Hold("Head", X, -15f);
        return c.Clip;
    }

    public static AnimationClip Grab()
    {
        // The clip ends with the arm stretched out and does not return. The player's controller
        // stays in its Grab state until the bool clears, so the last keys are the holding pose.
        var c = new ClipBuilder("Grab", 0.35f, loop: false);
        c.Rotate("RightUpperArm", X, (0f, 0f), (0.35f, -70f));
        c.Rotate("RightUpperArm", Z, (0f, 5f), (0.35f, -5f));
        c.Rotate("RightLowerArm", X, (0f, -10f), (0.35f, -35f));
        c.Rotate("RightHand", X, (0f, 0f), (0.35f, 15f));
        c.Rotate("Spine", X, (0f, 3f), (0.35f, 8f));
        return c.Clip;
    }

    public static AnimationClip Throw()
    {
        var c = new ClipBuilder("Throw", 0.7f, loop: false);
        // The arm draws back to +50 at 0.25 s, then whips forward to -140 at 0.4 s. Chest and
        // spine reach their forward extreme slightly later, at 0.45 s, as follow-through.
        c.Rotate("RightUpperArm", X, (0f, -60f), (0.25f, 50f), (0.4f, -140f), (0.7f, -40f));
        c.Rotate("RightUpperArm", Z, (0f, 20f), (0.25f, 45f), (0.7f, 10f));
        c.Rotate("RightLowerArm", X, (0f, -20f), (0.25f, -95f), (0.4f, -10f), (0.7f, -20f));
        c.Rotate("Chest", Y, (0f, 0f), (0.25f, 30f), (0.45f, -25f), (0.7f, 0f));
        c.Rotate("Spine", X, (0f, 0f), (0.25f, -6f), (0.45f, 15f), (0.7f, 5f));
        c.Rotate("LeftUpperArm", X, (0f, 0f), (0.25f, -50f), (0.45f, 20f), (0.7f, 0f));
        // The event coincides with the key where the arm is furthest forward and the elbow nearly
        // straight. Moving that key without the event would release the throw at the wrong pose.
        c.Event(0.4f, "OnAnimationEvent", "Throw");
        return c.Clip;
    }

    /// <summary>The player's attack: an overhead swing of the right arm.</summary>
    public static AnimationClip Hit()
    {
        var c = new ClipBuilder("Hit", 0.6f, loop: false);
        // The arm is raised to -170 by 0.2 s and brought down to -40 by 0.35 s, so the fast part
        // of the swing lasts 0.15 s.
        c.Rotate("RightUpperArm", X, (0f, -90f), (0.2f, -170f), (0.35f, -40f), (0.6f, -60f));
        c.Rotate("RightLowerArm", X, (0f, -40f), (0.2f, -65f), (0.35f, -5f), (0.6f, -30f));
        c.Rotate("Spine", X, (0f, 0f), (0.2f, -8f), (0.35f, 15f), (0.6f, 5f));
        // The blow is reported 0.02 s before the downswing ends, while the arm is still moving;
        // keep it just ahead of the 0.35 s keys.
        c.Event(0.33f, "OnAnimationEvent", "Attack");
        return c.Clip;
    }

    /// <summary>A flinch from a blow to the upper body.</summary>
    public static AnimationClip HitReaction()
    {
        var c = new ClipBuilder("HitReaction", 0.5f, loop: false);
        // The recoil takes 0.1 s and the recovery 0.4 s, which reads as a sudden blow. The arm
        // keys below peak at 0.12 s, a little after the trunk.
        c.Rotate("Spine", X, (0f, 0f), (0.1f, -15f), (0.5f, 0f));
        c.Rotate("Chest", Y, (0f, 0f), (0.1f, -20f), (0.5f, 0f));
        c.Rotate("Head", X, (0f, 0f), (0.1f, -25f), (0.5f, 0f));
        c.Rotate("LeftUpperArm", X, (0f, 0f), (0.12f, -60f), (0.5f, 0f));
        c.Rotate("LeftLowerArm", X, (0f, -10f), (0.12f, -100f), (0.5f, -10f));
        c.Rotate("RightUpperArm", Z, (0f, 5f), (0.12f, 45f), (0.5f, 5f));
        return c.Clip;
    }

    public static AnimationClip Punch()
    {
        var c = new ClipBuilder("Punch", 0.5f, loop: false);
        // Upper arm and elbow start and end in the same guard, -40 and -100. The elbow folds
        // further at 0.15 s before opening to -5 at 0.25 s.
        c.Rotate("RightUpperArm", X, (0f, -40f), (0.15f, -30f), (0.25f, -88f), (0.5f, -40f));
        c.Rotate("RightLowerArm", X, (0f, -100f), (0.15f, -120f), (0.25f, -5f), (0.5f, -100f));
        c.Hold("LeftUpperArm", X, -45f);
        c.Hold("LeftLowerArm", X, -110f);
        c.Rotate("Chest", Y, (0f, -10f), (0.25f, 25f), (0.5f, -10f));
        c.Rotate("Spine", X, (0f, 5f), (0.25f, 12f), (0.5f, 5f));
        // Raised at full extension, the same moment the chest has turned its furthest, to 25
        // degrees.
        c.Event(0.25f, "OnAnimationEvent", "Attack");
        return c.Clip;
    }

    public static AnimationClip Kick()
    {
        var c = new ClipBuilder("Kick", 0.7f, loop: false);
        // The thigh rises while the knee folds to 95 at 0.2 s, then the knee snaps almost straight
        // at 0.35 s as the thigh reaches -85. The spine leans back and the arms spread at that
        // time for balance.
        c.Rotate("RightUpperLeg", X, (0f, 0f), (0.2f, -45f), (0.35f, -85f), (0.7f, 0f));
        c.Rotate("RightLowerLeg", X, (0f, 10f), (0.2f, 95f), (0.35f, 5f), (0.7f, 5f));
        c.Rotate("RightFoot", X, (0f, 0f), (0.35f, 30f), (0.7f, 0f));
        c.Rotate("Spine", X, (0f, 0f), (0.35f, -18f), (0.7f, 0f));
        c.Rotate("LeftUpperArm", Z, (0f, -10f), (0.35f, -50f), (0.7f, -10f));
        c.Rotate("RightUpperArm", Z, (0f, 10f), (0.35f, 45f), (0.7f, 10f));
        c.Rotate("LeftLowerLeg", X, (0f, 5f), (0.35f, 15f), (0.7f, 5f));
        // Tied to the 0.35 s keys where the leg is extended; retime them together.
        c.Event(0.35f, "OnAnimationEvent", "Attack");
        return c.Clip;
    }

    /// <summary>Knocked out: lying limp on the back, arms flung out, head rolled aside.</summary>
    public static AnimationClip KnockedOut()
    {
        var c = new ClipBuilder("KnockedOut", 3f, loop: true);
        // Pitching the hips by -88 lays the whole body on its back, because the other bones hang
        // from them. StandUpBack starts from this same pitch and the same height of -0.82, so the
        // two must stay matched.
        c.Hold("Hips", X, -88f);
        // Two equal keys hold a constant offset through the loop; Hold is used in these clips for
        // rotations only.
        c.Move("Hips", Y, (0f, -0.82f), (3f, -0.82f));
        c.Rotate("Chest", X, (0f, 0f), (1.5f, -1.5f), (3f, 0f));
        c.Hold("Head", Y, 35f);
        c.Hold("Head", X, -10f);
        c.Hold("LeftUpperArm", Z, -70f);
        c.Hold("RightUpperArm", Z, 55f);
        c.Hold("LeftLowerArm", X, -20f);
        c.Hold("RightLowerArm", X, -35f);
        c.Hold("LeftUpperLeg", X, -15f);
        c.Hold("LeftUpperLeg", Z, -10f);
        c.Hold("LeftLowerLeg", X, 25f);
        c.Hold("RightUpperLeg", Z, 12f);
        c.Hold("RightLowerLeg", X, 10f);
        c.Hold("LeftFoot", X, 30f);
        c.Hold("RightFoot", X, 30f);
        return c.Clip;
    }

    /// <summary>From lying face down: push up on the arms, knees under, stand.</summary>
    public static AnimationClip StandUpFront()
    {
        var c = new ClipBuilder("StandUpFront", 2.2f, loop: false);
        // The pitch starts at +88, face down, the opposite sign to lying on the back. Pitch and
        // height share their key times, so the body rises as it straightens; changing one track
        // alone would sink or float it.
        c.Rotate("Hips", X, (0f, 88f), (0.6f, 78f), (1.2f, 45f), (1.8f, 10f), (2.2f, 0f));
        c.Move("Hips", Y, (0f, -0.82f), (0.6f, -0.68f), (1.2f, -0.45f), (1.8f, -0.1f), (2.2f, 0f));
        c.Rotate("Spine", X, (0f, 0f), (1.2f, 30f), (2.2f, 3f));
        c.Rotate("Head", X, (0f, -40f), (0.6f, -30f), (1.2f, -10f), (2.2f, 0f));
        foreach (var side in Sides)
        {
            // The legs fold furthest at 1.2 s, thighs -100 and knees 120, bringing the feet under
            // the hips before both straighten.
            c.Rotate(side + "UpperLeg", X, (0f, 0f), (0.6f, -60f), (1.2f, -100f), (1.8f, -40f), (2.2f, 0f));
            c.Rotate(side + "LowerLeg", X, (0f, 0f), (0.6f, 100f), (1.2f, 120f), (1.8f, 50f), (2.2f, 0f));
            // The upper arms stay near -90 while the elbows open from -60 to -10 by 0.6 s, and
            // that opening is the push-up.
            c.Rotate(side + "UpperArm", X, (0f, -80f), (0.6f, -90f), (1.2f, -60f), (1.8f, -10f), (2.2f, 0f));
            c.Rotate(side + "LowerArm", X, (0f, -60f), (0.6f, -10f), (1.2f, -5f), (2.2f, -10f));
        }

        return c.Clip;
    }

    /// <summary>From lying on the back: sit up, tuck the legs, stand.</summary>
    public static AnimationClip StandUpBack()
    {
        var c = new ClipBuilder("StandUpBack", 2.2f, loop: false);
        // The hips swing past upright to +10 and stay there from 1.2 to 1.8 s, leaning the body
        // over its feet before it straightens.
        c.Rotate("Hips", X, (0f, -88f), (0.6f, -40f), (1.2f, 10f), (1.8f, 10f), (2.2f, 0f));
        c.Move("Hips", Y, (0f, -0.82f), (0.6f, -0.72f), (1.2f, -0.5f), (1.8f, -0.15f), (2.2f, 0f));
        c.Rotate("Spine", X, (0f, 0f), (0.6f, 30f), (1.2f, 25f), (2.2f, 3f));
        foreach (var side in Sides)
        {
            // The knees fold to 130 at 1.2 s, the moment the hips tip forward, so the weight comes
            // over tucked legs.
            c.Rotate(side + "UpperLeg", X, (0f, 0f), (0.6f, -80f), (1.2f, -110f), (1.8f, -45f), (2.2f, 0f));
            c.Rotate(side + "LowerLeg", X, (0f, 0f), (0.6f, 110f), (1.2f, 130f), (1.8f, 55f), (2.2f, 0f));
            c.Rotate(side + "UpperArm", X, (0f, 20f), (0.6f, 40f), (1.2f, -40f), (2.2f, 0f));
        }

        return c.Clip;
    }

    public static AnimationClip Sitting()
    {
        var c = new ClipBuilder("Sitting", 2f, loop: true);
        // The hips are lowered by 0.47 and moved back by 0.1 along Z, whose positive direction is
        // forward in Gait. A seat of another height needs another offset.
        c.Move("Hips", Y, (0f, -0.47f), (2f, -0.47f));
        c.Move("Hips", Z, (0f, -0.1f), (2f, -0.1f));
        foreach (var side in Sides)
        {
            // The thigh's -88 and the shin's +88 cancel, so the shins hang straight down; change
            // them as a pair.
            c.Hold(side + "UpperLeg", X, -88f);
            c.Hold(side + "LowerLeg", X, 88f);
            c.Hold(side + "UpperArm", X, -30f);
            c.Hold(side + "LowerArm", X, -50f);
        }

        // The spread is a second axis on bones the loop above already pitched, with opposite signs
        // so that the knees part.
        c.Hold("LeftUpperLeg", Z, -6f);
        c.Hold("RightUpperLeg", Z, 6f);
        c.Hold("Spine", X, -4f);
        c.Rotate("Chest", X, (0f, 0f), (1f, -2f), (2f, 0f));
        c.Rotate("Head", Y, (0f, -8f), (1f, 8f), (2f, -8f));
        return c.Clip;
    }

    public static AnimationClip Eating()
    {
        var c = new ClipBuilder("Eating", 1.4f, loop: true);
        c.Hold("RightUpperArm", X, -40f);
        // A negative Z on the right arm brings it inward across the body, the opposite of lifting
        // it sideways.
        c.Hold("RightUpperArm", Z, -18f);
        // The elbow folds deepest at 0.35 and 1.05 s, the times at which the jaw below opens to
        // 12, giving two bites per loop. Both tracks need the same timing for hand and mouth to
        // meet.
        c.Rotate("RightLowerArm", X, (0f, -118f), (0.35f, -132f), (0.7f, -112f), (1.05f, -132f), (1.4f, -118f));
        c.Hold("RightHand", X, -20f);
        c.Rotate("Jaw", X, (0f, 0f), (0.35f, 12f), (0.7f, 0f), (1.05f, 12f), (1.4f, 0f));
        c.Hold("Head", X, 6f);
        c.Hold("LeftUpperArm", X, -20f);
        c.Hold("LeftLowerArm", X, -60f);
        return c.Clip;
    }

    public static AnimationClip Waving()
    {
        var c = new ClipBuilder("Waving", 1f, loop: true);
        // At 145 degrees sideways the upper arm points above the shoulder, so the forearm's swing
        // of 25 degrees to each side becomes the wave.
        c.Hold("RightUpperArm", Z, 145f);
        c.Hold("RightUpperArm", X, -15f);
        c.Rotate("RightLowerArm", Z, (0f, -25f), (0.5f, 25f), (1f, -25f));
        c.Hold("RightHand", Z, 5f);
        c.Hold("LeftUpperArm", Z, -6f);
        c.Rotate("Head", Z, (0f, -4f), (0.5f, 4f), (1f, -4f));
        c.Hold("Chest", Z, -4f);
        return c.Clip;
    }

    /// <summary>A turn on the spot: the root yaws by <paramref name="degrees"/> (positive to the right) while the feet step round.</summary>
    public static AnimationClip Turn(string name, float length, float degrees)
    {
        var c = new ClipBuilder(name, length, loop: false);
        // The root passes 55% of the angle by half time: a 90-degree turn over 0.5 s reaches 49.5
        // degrees at 0.25 s and 90 at the end. A negative angle turns left.
        c.Root(Y, yaw: true, (0f, 0f), (length * 0.5f, degrees * 0.55f), (length, degrees));
        var h = length * 0.5f;
        // The left foot steps in the first half and the right in the second, whichever way the
        // body turns, since these keys ignore the sign of the angle.
        c.Rotate("LeftUpperLeg", X, (0f, 0f), (h * 0.5f, -25f), (h, 0f), (length, 0f));
        c.Rotate("LeftLowerLeg", X, (0f, 0f), (h * 0.5f, 35f), (h, 0f), (length, 0f));
        c.Rotate("RightUpperLeg", X, (0f, 0f), (h, 0f), (h * 1.5f, -25f), (length, 0f));
        c.Rotate("RightLowerLeg", X, (0f, 0f), (h, 0f), (h * 1.5f, 35f), (length, 0f));
        // Each plant value drops to 0 while its own foot is lifted. For a one-second turn the left
        // is 0 from 0.1 to 0.45 s and the right from 0.6 to 0.95 s, so one foot is planted at each
        // moment.
        c.MoveFlat("Locomotion", X, (0f, 1f), (h * 0.2f, 0f), (h * 0.9f, 0f), (h, 1f), (length, 1f));
        c.MoveFlat("Locomotion", Y, (0f, 1f), (h, 1f), (h * 1.2f, 0f), (length * 0.95f, 0f), (length, 1f));
        return c.Clip;
    }

    /// <summary>
    /// These prefixes are joined to names such as "UpperLeg" to form bone names, so the spelling
    /// must match the rig. Only symmetrical poses loop over them.
    /// </summary>
    private static readonly string[] Sides = { "Left", "Right" };

    /// <summary>A walking or running cycle: left heel strikes at 0, right at the half cycle.</summary>
    private static AnimationClip Gait(string name, float length, float legSwing, float knee, float armSwing, float elbow, float lean, float bob, float metresPerCycle, bool handStepEvents)
    {
        var c = new ClipBuilder(name, length, loop: true);
        var h = length * 0.5f;
        var q = length * 0.25f;
        // Both legs use the same pattern, the right one half a cycle later, so any change to the
        // pattern stays symmetrical.
        Leg(c, "Left", 0f, length, legSwing, knee);
        Leg(c, "Right", h, length, legSwing, knee);
        // Each arm swings against the leg on its own side: at time 0 the left thigh is at
        // -legSwing, forward, while the left arm is at +armSwing, back.
        c.Rotate("LeftUpperArm", X, (0f, armSwing), (h, -armSwing), (length, armSwing));
        c.Rotate("RightUpperArm", X, (0f, -armSwing), (h, armSwing), (length, -armSwing));
        c.Hold("LeftUpperArm", Z, -6f);
        c.Hold("RightUpperArm", Z, 6f);
        c.Hold("LeftLowerArm", X, elbow);
        c.Hold("RightLowerArm", X, elbow);
        // The body bobs twice per cycle, lowest at each heel strike and highest at each quarter.
        // With Walk's 0.02 that is -0.02 at 0 s and +0.01 at 0.25 s.
        c.Move("Hips", Y, (0f, -bob), (q, bob * 0.5f), (h, -bob), (h + q, bob * 0.5f), (length, -bob));
        // Hips and chest twist in opposite directions, so the shoulders largely cancel the turn of
        // the pelvis.
        c.Rotate("Hips", Y, (0f, 6f), (h, -6f), (length, 6f));
        c.Rotate("Chest", Y, (0f, -5f), (h, 5f), (length, -5f));
        c.Hold("Spine", X, lean);
        // The head takes back half of the spine's lean: Run's 12 degrees forward is met by -6,
        // keeping the gaze nearer the horizon.
        c.Rotate("Head", X, (0f, -lean * 0.5f), (length, -lean * 0.5f));
        // The sign sets the direction of travel along Z, which is why WalkBack passes a negative
        // distance.
        c.RootSpeed(Z, metresPerCycle);

        // Plant curves: 1 while the foot carries the body (left from its strike to the half cycle, right the other half).
        c.MoveFlat("Locomotion", X, (0f, 1f), (h * 0.9f, 1f), (h * 1.1f, 0f), (length * 0.95f, 0f), (length, 1f));
        // The right foot's channel starts and ends at 0.5 because its fade from 1 to 0 straddles
        // the seam, from 95% of the cycle to 5% of the next. At the half cycle both channels cross
        // in the same way.
        c.MoveFlat("Locomotion", Y, (0f, 0.5f), (length * 0.05f, 0f), (h * 0.9f, 0f), (h * 1.1f, 1f), (length * 0.95f, 1f), (length, 0.5f));
        if (handStepEvents)
        {
            // The events fall half a cycle apart, at the left and right heel strikes.
            c.Event(0f, "CallNoTransition", LeftHandStep + ";0");
            c.Event(h, "CallNoTransition", RightHandStep + ";0");
        }

        return c.Clip;
    }

    /// <summary>
    /// Builds one leg's thigh, shin and foot tracks for a full cycle. The strike time must lie from
    /// 0 to below the clip's length, because Wrap subtracts one length at most.
    /// </summary>
    private static void Leg(ClipBuilder c, string side, float strike, float length, float swing, float knee)
    {
        // Keys in the leg's own phase (0 = heel strike), shifted onto the clip's time and wrapped.
        (float T, float Thigh, float Knee, float Foot)[] phase =
        {
            (0f, -swing, 5f, -10f),
            (0.25f, 0f, knee * 0.2f, 0f),
            (0.5f, swing * 0.85f, knee * 0.3f, 15f),
            (0.7f, 0f, knee, 10f),
            (0.9f, -swing, knee * 0.3f, -5f),
        };

        // Three lists are needed because each bone gets its own track, though all share the same
        // key times.
        var thigh = new List<(float, float)>();
        var shin = new List<(float, float)>();
        var foot = new List<(float, float)>();
        // Wrapping can move late phases to the front, so the keys are sorted again. For a
        // one-second cycle striking at 0.5, phases 0, 0.25, 0.5, 0.7 and 0.9 land at 0.5, 0.75, 0,
        // 0.2 and 0.4.
        foreach (var key in phase.Select(k => (T: Wrap(k.T * length + strike, length), k.Thigh, k.Knee, k.Foot)).OrderBy(k => k.T))
        {
            thigh.Add((key.T, key.Thigh));
            shin.Add((key.T, key.Knee));
            foot.Add((key.T, key.Foot));
        }

        // Closing comes after sorting, since Close takes the first and last entries as the
        // earliest and latest keys.
        Close(thigh, length);
        Close(shin, length);
        Close(foot, length);
        c.Rotate(side + "UpperLeg", X, thigh.ToArray());
        c.Rotate(side + "LowerLeg", X, shin.ToArray());
        c.Rotate(side + "Foot", X, foot.ToArray());
    }

    /// <summary>Makes a cycle's keys start at 0 and end at its length with the same value.</summary>
    private static void Close(List<(float T, float V)> keys, float length)
    {
        // With Gait's strikes at 0 and at the half cycle a key already lands on 0 and this is
        // skipped; another strike time needs the start value worked out. The list must not be
        // empty.
        if (keys[0].T > 0f)
        {
            // Value at 0 by linear interpolation across the seam.
            var last = keys[^1];
            var first = keys[0];
            // The gap from the last key through the seam to the first one. With length 1, a last
            // key of 0 at 0.9 and a first key of 10 at 0.1, the span is 0.2 and the value at the
            // seam is 5.
            var span = first.T + (length - last.T);
            var v = last.V + (first.V - last.V) * ((length - last.T) / span);
            keys.Insert(0, (0f, v));
        }

        // Copies the value at 0, whether it was there or just inserted, so the loop closes
        // exactly.
        keys.Add((length, keys[0].V));
    }

    /// <summary>
    /// A time equal to the length must become 0, hence the &gt;= test: the right leg's middle phase
    /// lands exactly there and would otherwise duplicate the closing key.
    /// </summary>
    private static float Wrap(float t, float length) => t >= length ? t - length : t;

    private static AnimationClip Strafe(string name, float side)
    {
        var c = new ClipBuilder(name, 1f, loop: true);
        // The leading leg is the one on the side of travel; it steps out first and the trailing
        // leg closes up in the second half.
        var lead = side < 0 ? "Left" : "Right";
        var trail = side < 0 ? "Right" : "Left";
        // Multiplying by the side turns both legs toward the travel direction. Going left, the
        // left thigh reaches -22, outward, and the right reaches -18, inward across the body.
        c.Rotate(lead + "UpperLeg", Z, (0f, 0f), (0.25f, 22f * side), (0.5f, 8f * side), (1f, 0f));
        c.Rotate(trail + "UpperLeg", Z, (0f, 8f * side), (0.5f, 0f), (0.75f, 18f * side), (1f, 8f * side));
        // Each knee bends to 35 only during its own step, the leading one at 0.15 s and the
        // trailing one at 0.65 s, so the feet lift in turn.
        c.Rotate(lead + "LowerLeg", X, (0f, 5f), (0.15f, 35f), (0.35f, 5f), (1f, 5f));
        c.Rotate(trail + "LowerLeg", X, (0f, 5f), (0.5f, 5f), (0.65f, 35f), (0.85f, 5f), (1f, 5f));
        c.Move("Hips", Y, (0f, -0.01f), (0.25f, 0.01f), (0.5f, -0.01f), (0.75f, 0.01f), (1f, -0.01f));
        // The spine tilts slightly against the direction of travel.
        c.Hold("Spine", Z, -3f * side);
        c.Hold("LeftUpperArm", Z, -10f);
        c.Hold("RightUpperArm", Z, 10f);
        c.Hold("LeftLowerArm", X, -20f);
        c.Hold("RightLowerArm", X, -20f);
        c.RootSpeed(X, 1.2f * side);
        c.MoveFlat("Locomotion", X, (0f, 1f), (1f, 1f));
        c.MoveFlat("Locomotion", Y, (0f, 1f), (1f, 1f));
        return c.Clip;
    }

    private static AnimationClip Climb(string name, bool reverse, bool handStepEvents)
    {
        var c = new ClipBuilder(name, 1f, loop: true);
        // Mirrored times come out in descending order, for example 0.2 and 0.6 become 0.8 and 0.4,
        // so Keys sorts them before they reach Rotate.
        float T(float t) => reverse ? 1f - t : t;
        (float, float)[] Keys(params (float T, float V)[] keys) => keys.Select(k => (T(k.T), k.V)).OrderBy(k => k.Item1).ToArray();
        // At 0 the left arm reaches highest with its elbow nearly straight while the right is bent
        // lower; at 0.5 they swap. The legs alternate in the same phase, with the left extended
        // and the right drawn up at 0.
        c.Rotate("LeftUpperArm", X, Keys((0f, -170f), (0.5f, -115f), (1f, -170f)));
        c.Rotate("RightUpperArm", X, Keys((0f, -115f), (0.5f, -170f), (1f, -115f)));
        c.Rotate("LeftLowerArm", X, Keys((0f, -10f), (0.5f, -75f), (1f, -10f)));
        c.Rotate("RightLowerArm", X, Keys((0f, -75f), (0.5f, -10f), (1f, -75f)));
        c.Rotate("LeftUpperLeg", X, Keys((0f, -25f), (0.5f, -75f), (1f, -25f)));
        c.Rotate("RightUpperLeg", X, Keys((0f, -75f), (0.5f, -25f), (1f, -75f)));
        c.Rotate("LeftLowerLeg", X, Keys((0f, 45f), (0.5f, 100f), (1f, 45f)));
        c.Rotate("RightLowerLeg", X, Keys((0f, 100f), (0.5f, 45f), (1f, 100f)));
        c.Rotate("Hips", Z, Keys((0f, 4f), (0.5f, -4f), (1f, 4f)));
        c.Hold("Head", X, -15f);
        if (handStepEvents)
        {
            // Each event sits where its arm is at its highest reach, the left at 0 and the right
            // at 0.5. The times are given directly and do not pass through T.
            c.Event(0f, "CallNoTransition", LeftHandStep + ";0");
            c.Event(0.5f, "CallNoTransition", RightHandStep + ";0");
        }

        return c.Clip;
    }

    /// <summary>
    /// The side is -1 or 1, as in Strafe, but no root speed is written, so these tracks only pose
    /// the body.
    /// </summary>
    private static AnimationClip ClimbSideways(string name, float side, bool handStepEvents)
    {
        var c = new ClipBuilder(name, 1f, loop: true);
        c.Hold("LeftUpperArm", X, -150f);
        c.Hold("RightUpperArm", X, -150f);
        // Min adds the extra reach only when going left: the arm opens to -35 for side -1 and
        // stays at -10 for side 1. Max does the same for the right arm, giving 35 or 10 at half
        // time.
        c.Rotate("LeftUpperArm", Z, (0f, -10f + 25f * Math.Min(side, 0f)), (0.5f, -5f), (1f, -10f + 25f * Math.Min(side, 0f)));
        c.Rotate("RightUpperArm", Z, (0f, 5f), (0.5f, 10f + 25f * Math.Max(side, 0f)), (1f, 5f));
        c.Rotate("LeftLowerArm", X, (0f, -20f), (0.5f, -60f), (1f, -20f));
        c.Rotate("RightLowerArm", X, (0f, -60f), (0.5f, -20f), (1f, -60f));
        c.Rotate("LeftUpperLeg", Z, (0f, -15f), (0.5f, 0f), (1f, -15f));
        c.Rotate("RightUpperLeg", Z, (0f, 0f), (0.5f, 15f), (1f, 0f));
        c.Hold("LeftUpperLeg", X, -40f);
        c.Hold("RightUpperLeg", X, -40f);
        c.Hold("LeftLowerLeg", X, 70f);
        c.Hold("RightLowerLeg", X, 70f);
        // The hips sway from the trailing side to the leading side by half time, then back to
        // close the loop.
        c.Move("Hips", X, (0f, -0.03f * side), (0.5f, 0.03f * side), (1f, -0.03f * side));
        // A positive yaw is to the right, so the head looks where the climber is heading.
        c.Hold("Head", Y, 25f * side);
        if (handStepEvents)
        {
            // The left hand's event falls at 0 and the right's at 0.5, the moments when each arm
            // is spread widest and its elbow is straightest.
            c.Event(0f, "CallNoTransition", LeftHandStep + ";0");
            c.Event(0.5f, "CallNoTransition", RightHandStep + ";0");
        }

        return c.Clip;
    }
}

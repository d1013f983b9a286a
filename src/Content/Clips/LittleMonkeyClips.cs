/*
 * Builds keyframe clips in code and wires them to animator states. Controller calls All once and
 * pairs clips with states purely by name. In All each clip starts from a base pose (Sit, Stand,
 * Quadro or Rise) and passes through chained modifiers, which add curves to the same ClipBuilder
 * and return it. The order of the chain matters, because many modifiers key a bone and axis that
 * the base pose has keyed already. Lengths and key times are in seconds, and a modifier's length
 * has to equal its clip's length for its last key to land on the clip's end.
 */
using Veltrane.Actors;
using Zoo.Engine.Animation;
using static Zoo.Content.Clips.Axis;
using E = Veltrane.Actors.LittleMonkeyFields.Events;

namespace Zoo.Content.Clips;

/// <summary>
/// The little monkeys' clips and controller, on the humanoid bone names: sitting, standing and four-legged poses,
/// holding the bars, shaking them (the push events that sway the loose body), reaching for, taking and eating food
/// (the "Eat" bite), raging, cowering and crying. The idle ones that hold a hand out open the take window
/// ("EnableTakeItem" / "DisableTakeItem"). Every clip keys the hips' height, so the hips are posed afresh each frame.
/// </summary>
public static class LittleMonkeyClips
{
    /// <summary>
    /// Shared by Sit, by Bounce and by the Rise calls in All, so that clips which follow one
    /// another agree on the seated hip height; change it here only.
    /// </summary>
    private const float SitDrop = -0.16f;
    private static readonly string[] Sides = { "Left", "Right" };

    /// <summary>The controller: one base layer with an IK pass and every state of <see cref="LittleMonkeyFields"/>; it starts sitting.</summary>
    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("LittleMonkeyAnimator");
        var layer = controller.AddLayer("Base Layer");
        layer.IKPass = true;
        var clips = All();
        foreach (var name in LittleMonkeyFields.StateNames)
        {
            // The indexer throws KeyNotFoundException when a state name has no clip, so a new
            // state needs an entry in All with exactly the same spelling, "LOPP" included. A clip
            // without a state raises no error and simply gets no state.
            var state = layer.AddState(name, clips[name]);
            if (name == "LM_SIT_IDLE")
            {
                layer.DefaultState = state;
            }
        }

        return controller;
    }

    /// <summary>Every clip by the name of the state that plays it.</summary>
    public static IReadOnlyDictionary<string, AnimationClip> All()
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        // The key is taken from the clip itself, so name and key cannot drift apart. Adding a
        // second clip with the same name silently replaces the first.
        void Add(ClipBuilder c) => clips[c.Clip.Name] = c.Clip;

        Add(Sit("LM_SIT_IDLE", 3f, true).Breathe(3f).Look(3f, 10f));
        Add(Sit("LM_HAPPY_LOOP", 1f, true).Bounce(1f, 0.03f).Arms(-150f, -20f, 12f, 1f));
        Add(Sit("LM_SIT_CRY_LOOP", 2f, true).Hunch(35f).Arms(-120f, -110f, 6f, 2f).Sob(2f));
        Add(Sit("LM_SIT_FEAR", 1.2f, true).Hunch(45f).Arms(-140f, -120f, 4f, 1.2f).Shiver(1.2f));
        // The four food clips join on the right upper arm: START runs from Sit's own -30 to -140,
        // LOOP begins and ends at -140, TAKE goes from -140 to -40, and ToMouth picks up at -40.
        // Change one end and its neighbour must change too, or the arm jumps.
        Add(Sit("LM_SIT_GET_FOOD_START", 0.8f, false).ReachRight((0f, -30f), (0.8f, -140f)));
        Add(Sit("LM_SIT_GET_FOOD_LOOP", 1.2f, true).ReachRight((0f, -140f), (0.6f, -148f), (1.2f, -140f)));
        Add(Sit("LM_SIT_GET_FOOD_TAKE", 0.6f, false).ReachRight((0f, -140f), (0.6f, -40f)));
        // The bite fires at 0.55 s, after the hand has arrived at 0.4 s and just past the jaw's
        // widest point at 0.5 s. Here and below, nameof keeps the event's method name in step with
        // a rename.
        Add(Sit("LM_SIT_GET_FOOD_EAT_LOPP", 1.6f, false).ToMouth(1.6f).Event(0.55f, nameof(AnimatorModule.OnAnimationEvent), E.EAT));
        Add(Sit("LM_SIT_HOLD_CAGE_IDLE", 2f, true).HoldBars(-95f).Breathe(2f));
        Add(Sit("LM_SIT_HOLD_CAGE_IDLE_LONG", 4f, false).HoldBars(-95f).Breathe(4f).Look(4f, 20f));
        Add(Sit("LM_SIT_HOLD_CAGE_TURN90LEFT", 1f, false).HoldBars(-95f).Turn(1f, -90f));
        Add(Sit("LM_SIT_HOLD_CAGE_TURN90RIGHT", 1f, false).HoldBars(-95f).Turn(1f, 90f));
        // The take window brackets the outstretched arm: it opens at 0.4 s, just before the arm
        // arrives at 0.5 s, and closes at 2.7 s, shortly after the arm starts back at 2.5 s.
        Add(Sit("LM_SIT_HOLD_CAGE_WANT_TO_EAT", 3f, false).ReachRight((0f, -40f), (0.5f, -140f), (2.5f, -140f), (3f, -40f))
            .Event(0.4f, nameof(AnimatorModule.OnAnimationEvent), E.ENABLE_TAKE_ITEM)
            .Event(2.7f, nameof(AnimatorModule.OnAnimationEvent), E.DISABLE_TAKE_ITEM));
        // The pushes follow the spine in Rage. With a length of 1.6 its extremes fall at 0.24,
        // 0.64, 1.04 and 1.36 s, and each push comes about 0.05 s ahead of one, forward before 25
        // degrees and back before -5. Changing the length means retiming the events by hand.
        Add(Sit("LM_SIT_HOLD_RAGE", 1.6f, false).HoldBars(-110f).Rage(1.6f)
            .Event(0.2f, nameof(AnimatorModule.OnAnimationEvent), E.PUSH_FORWARD).Event(0.6f, nameof(AnimatorModule.OnAnimationEvent), E.PUSH_BACK)
            .Event(1f, nameof(AnimatorModule.OnAnimationEvent), E.PUSH_FORWARD).Event(1.3f, nameof(AnimatorModule.OnAnimationEvent), E.PUSH_BACK));
        Add(Sit("LM_GRAB_CAGE_TO_SIT", 0.8f, false).Arms((0f, -150f), (0.8f, -30f)));
        Add(Sit("LM_SIT_TO_GRAB_CAGE", 0.8f, false).Arms((0f, -30f), (0.8f, -150f)));
        Add(Rise("LM_SIT_TO_STAND", 0.8f, SitDrop, 0f));
        Add(Rise("LM_STAND_TO_SIT", 0.8f, 0f, SitDrop));
        Add(Rise("LM_STAND_IN_CAGE_FREEDOM_TO_SIT_AND_HOLD", 1f, 0f, SitDrop).HoldBars(-120f));
        Add(Stand("LM_STAND_IDLE", 2f, true).Breathe(2f).Look(2f, 12f));
        Add(Stand("LM_STAND_WALK", 0.8f, true).Gait(0.8f, 25f));
        Add(Stand("LM_STAND_RUN", 0.5f, true).Gait(0.5f, 40f));
        Add(Stand("LM_STAND_TO_SHAKE", 0.6f, false).Arms((0f, -20f), (0.6f, -150f)));
        Add(Stand("LM_SHAKE_TO_STAND", 0.6f, false).Arms((0f, -150f), (0.6f, -20f)));
        Add(Stand("LM_STAND_IN_CAGE_IDLE", 2f, true).HoldBars(-150f).Breathe(2f));
        Add(Stand("LM_STAND_IN_CAGE_TURN90LEFT", 1f, false).HoldBars(-150f).Turn(1f, -90f));
        Add(Stand("LM_STAND_IN_CAGE_TURN90RIGHT", 1f, false).HoldBars(-150f).Turn(1f, 90f));
        // Shake tips the spine furthest at 0.125 and 0.625 of the length, which for 1.2 s is 0.15
        // s and 0.75 s, exactly the times of the two pushes.
        Add(Stand("LM_STAND_IN_CAGE_WANT_FREEDOM_LOOP", 1.2f, true).HoldBars(-150f).Shake(1.2f)
            .Event(0.15f, nameof(AnimatorModule.OnAnimationEvent), E.PUSH_LEFT).Event(0.75f, nameof(AnimatorModule.OnAnimationEvent), E.PUSH_RIGHT));
        Add(Quadro("LM_QUADRO_IDLE", 2f).Breathe(2f).Look(2f, 15f));
        Add(Quadro("LM_QUADRO_WALK", 0.8f).Gait(0.8f, 30f).Crawl(0.8f));
        return clips;
    }

    private static ClipBuilder Sit(string name, float length, bool loop)
    {
        var c = new ClipBuilder(name, length, loop);
        // Two equal keys hold the height for the whole clip. Bounce keys this same curve again, so
        // it has to come after Sit.
        c.Move("Hips", Y, (0f, SitDrop), (length, SitDrop));
        c.Move("Hips", Z, (0f, -0.03f), (length, -0.03f));
        foreach (var side in Sides)
        {
            c.Hold(side + "UpperLeg", X, -80f);
            c.Hold(side + "LowerLeg", X, 95f);
            c.Hold(side + "Foot", X, -10f);
        }

        // The signs are opposite so that the legs mirror each other; equal signs would tilt both
        // to the same side.
        c.Hold("LeftUpperLeg", Z, -18f);
        c.Hold("RightUpperLeg", Z, 18f);
        c.Hold("Spine", X, 8f);
        c.Rotate("Tail1", Y, (0f, -20f), (length * 0.5f, 20f), (length, -20f));
        return c.Arms(-30f, -60f, 0f, length);
    }

    private static ClipBuilder Stand(string name, float length, bool loop)
    {
        var c = new ClipBuilder(name, length, loop);
        c.Move("Hips", Y, (0f, -0.02f), (length, -0.02f));
        foreach (var side in Sides)
        {
            c.Hold(side + "UpperLeg", X, -15f);
            c.Hold(side + "LowerLeg", X, 25f);
            c.Hold(side + "Foot", X, -10f);
        }

        c.Hold("Spine", X, 10f);
        c.Rotate("Tail1", X, (0f, 10f), (length * 0.5f, 25f), (length, 10f));
        return c.Arms(-10f, -20f, 0f, length);
    }

    /// <summary>
    /// Takes no loop flag because a clip built here always loops.
    /// </summary>
    private static ClipBuilder Quadro(string name, float length)
    {
        var c = new ClipBuilder(name, length, true);
        c.Move("Hips", Y, (0f, -0.06f), (length, -0.06f));
        foreach (var side in Sides)
        {
            c.Hold(side + "UpperLeg", X, -45f);
            c.Hold(side + "LowerLeg", X, 70f);
        }

        c.Hold("Spine", X, 45f);
        c.Hold("Chest", X, 20f);
        // Turns back most of the 65 degrees that spine and chest bend forward, so the face does
        // not point at the ground.
        c.Hold("Head", X, -50f);
        return c.Arms(-55f, -10f, 0f, length);
    }

    private static ClipBuilder Rise(string name, float length, float from, float to)
    {
        var c = new ClipBuilder(name, length, false);
        c.Move("Hips", Y, (0f, from), (length, to));
        var sitting = from < to ? 1f : 0f;
        foreach (var side in Sides)
        {
            c.Rotate(side + "UpperLeg", X, (0f, -80f * (1f - sitting) - 15f * sitting), (length, -80f * sitting - 15f * (1f - sitting)));
            c.Rotate(side + "LowerLeg", X, (0f, 95f * (1f - sitting) + 25f * sitting), (length, 95f * sitting + 25f * (1f - sitting)));
        }

        c.Hold("Spine", X, 10f);
        return c.Arms(-20f, -40f, 0f, length);
    }

    /// <summary>
    /// Swings both upper arms together from upper to upper - sway at half time and back, so the
    /// clip can loop: -150 with a sway of 12 goes to -162 and returns. A sway of 0 gives a still
    /// arm, which is how the base poses use it.
    /// </summary>
    private static ClipBuilder Arms(this ClipBuilder c, float upper, float lower, float sway, float length)
    {
        foreach (var side in Sides)
        {
            c.Rotate(side + "UpperArm", X, (0f, upper), (length * 0.5f, upper - sway), (length, upper));
            c.Hold(side + "LowerArm", X, lower);
        }

        return c;
    }

    /// <summary>
    /// Chosen over the other overload when the arguments are (time, value) pairs. The caller
    /// supplies the whole upper arm curve, so the last key should sit at the clip's length; the
    /// forearm stays at -20.
    /// </summary>
    private static ClipBuilder Arms(this ClipBuilder c, params (float Time, float Value)[] upper)
    {
        foreach (var side in Sides)
        {
            c.Rotate(side + "UpperArm", X, upper);
            c.Hold(side + "LowerArm", X, -20f);
        }

        return c;
    }

    private static ClipBuilder HoldBars(this ClipBuilder c, float raise)
    {
        foreach (var side in Sides)
        {
            c.Hold(side + "UpperArm", X, raise);
            c.Hold(side + "LowerArm", X, -25f);
            c.Hold(side + "Hand", X, -20f);
        }

        return c;
    }

    /// <summary>
    /// Keys the right arm and the head only, so the left arm keeps the base pose.
    /// </summary>
    private static ClipBuilder ReachRight(this ClipBuilder c, params (float Time, float Value)[] keys)
    {
        c.Rotate("RightUpperArm", X, keys);
        c.Hold("RightLowerArm", X, -10f);
        c.Hold("RightHand", X, 30f);
        c.Hold("Head", X, 8f);
        return c;
    }

    /// <summary>
    /// The inner key times are fixed seconds, not fractions of the length, so the length must stay
    /// above 1.4 for the keys to remain in order. The jaw opens three times, a little less each
    /// time: 14, 12, then 10 degrees.
    /// </summary>
    private static ClipBuilder ToMouth(this ClipBuilder c, float length)
    {
        c.Rotate("RightUpperArm", X, (0f, -40f), (0.4f, -60f), (length, -55f));
        c.Hold("RightUpperArm", Z, -20f);
        c.Rotate("RightLowerArm", X, (0f, -40f), (0.4f, -125f), (length, -120f));
        c.Rotate("Jaw", X, (0f, 0f), (0.5f, 14f), (0.7f, 0f), (0.95f, 12f), (1.15f, 0f), (1.4f, 10f), (length, 0f));
        c.Rotate("Head", X, (0f, 0f), (0.6f, 10f), (length, 4f));
        return c;
    }

    private static ClipBuilder Breathe(this ClipBuilder c, float length)
    {
        c.Rotate("Chest", X, (0f, 0f), (length * 0.5f, -3f), (length, 0f));
        return c;
    }

    private static ClipBuilder Look(this ClipBuilder c, float length, float degrees)
    {
        c.Rotate("Head", Y, (0f, 0f), (length * 0.3f, degrees), (length * 0.7f, -degrees), (length, 0f));
        return c;
    }

    /// <summary>
    /// The heights are absolute and start from SitDrop, so this fits seated clips only. A height of
    /// 0.03 lifts the hips from -0.16 to -0.13 and back.
    /// </summary>
    private static ClipBuilder Bounce(this ClipBuilder c, float length, float height)
    {
        c.Move("Hips", Y, (0f, SitDrop), (length * 0.5f, SitDrop + height), (length, SitDrop));
        c.Rotate("Head", Z, (0f, -8f), (length * 0.5f, 8f), (length, -8f));
        return c;
    }

    /// <summary>
    /// Spine and chest share the whole angle, 60 to 40, and the head adds another 30 percent: 35
    /// degrees become 21, 14 and 10.5.
    /// </summary>
    private static ClipBuilder Hunch(this ClipBuilder c, float degrees)
    {
        c.Hold("Spine", X, degrees * 0.6f);
        c.Hold("Chest", X, degrees * 0.4f);
        c.Hold("Head", X, degrees * 0.3f);
        return c;
    }

    private static ClipBuilder Sob(this ClipBuilder c, float length)
    {
        // The resting value of 14 is what Hunch(35) gives the chest (35 * 0.4), so the sobs rise
        // from the hunched pose. Change the two together.
        c.Rotate("Chest", X, (0f, 14f), (length * 0.25f, 20f), (length * 0.5f, 14f), (length * 0.75f, 20f), (length, 14f));
        return c;
    }

    private static ClipBuilder Shiver(this ClipBuilder c, float length)
    {
        var keys = new List<(float, float)>();
        // Thirteen keys make twelve equal steps, 0.1 s each for a length of 1.2. Keys 0 and 12 are
        // both even, so both ends are -3 and the loop has no jump.
        for (var i = 0; i <= 12; i++)
        {
            keys.Add((length * i / 12f, i % 2 == 0 ? -3f : 3f));
        }

        c.Rotate("Spine", Z, keys.ToArray());
        return c;
    }

    private static ClipBuilder Rage(this ClipBuilder c, float length)
    {
        c.Rotate("Spine", X, (0f, 5f), (length * 0.15f, 25f), (length * 0.4f, -5f), (length * 0.65f, 25f), (length * 0.85f, -5f), (length, 5f));
        c.Rotate("Jaw", X, (0f, 0f), (length * 0.2f, 18f), (length * 0.6f, 18f), (length, 0f));
        return c;
    }

    private static ClipBuilder Shake(this ClipBuilder c, float length)
    {
        c.Rotate("Spine", Z, (0f, 0f), (length * 0.125f, -12f), (length * 0.375f, 0f), (length * 0.625f, 12f), (length * 0.875f, 0f), (length, 0f));
        c.Rotate("Head", Z, (0f, 0f), (length * 0.25f, 10f), (length * 0.75f, -10f), (length, 0f));
        return c;
    }

    /// <summary>
    /// The root carries the lasting turn. The spine only leads it, reaching 40 percent of the angle
    /// at half time (-36 for -90) and returning to 0, so no twist is left at the end.
    /// </summary>
    private static ClipBuilder Turn(this ClipBuilder c, float length, float degrees)
    {
        c.Rotate("Spine", Y, (0f, 0f), (length * 0.5f, degrees * 0.4f), (length, 0f));
        c.Root(Y, yaw: true, (0f, 0f), (length, degrees));
        return c;
    }

    /// <summary>
    /// The right leg repeats the left leg's curves half a cycle later, and both ends match so that
    /// the stride loops. Only the legs are keyed, which leaves the arms to the base pose or to
    /// Crawl.
    /// </summary>
    private static ClipBuilder Gait(this ClipBuilder c, float length, float swing)
    {
        c.Rotate("LeftUpperLeg", X, (0f, -swing), (length * 0.5f, swing), (length, -swing));
        c.Rotate("RightUpperLeg", X, (0f, swing), (length * 0.5f, -swing), (length, swing));
        c.Rotate("LeftLowerLeg", X, (0f, 20f), (length * 0.25f, 50f), (length * 0.5f, 20f), (length, 20f));
        c.Rotate("RightLowerLeg", X, (0f, 20f), (length * 0.5f, 20f), (length * 0.75f, 50f), (length, 20f));
        return c;
    }

    /// <summary>
    /// Arms run in opposite phase to each other and are paired diagonally with Gait: at time 0 the
    /// left thigh and the right arm are both at their most negative angle. It therefore needs the
    /// same length as Gait.
    /// </summary>
    private static ClipBuilder Crawl(this ClipBuilder c, float length)
    {
        c.Rotate("LeftUpperArm", X, (0f, -35f), (length * 0.5f, -75f), (length, -35f));
        c.Rotate("RightUpperArm", X, (0f, -75f), (length * 0.5f, -35f), (length, -75f));
        return c;
    }
}

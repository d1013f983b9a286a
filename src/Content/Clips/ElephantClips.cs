/*
 * Builds the elephant's animation clips in code and gathers them in an animator controller. Each
 * clip method fills a new ClipBuilder with curves of offsets from the rest pose and returns its
 * clip; Walk gets its leg curves from Leg, and both attacks come from Strike. Idle, TakeStuff,
 * TryToFree and the attacks begin and end on the ReachBend pose, so the trunk doesn't jump between
 * them. ReachBend is read by the index of ElephantRig.TrunkBones and needs an entry for each of
 * those bones.
 */
using Zoo.Content.Rigs;
using Zoo.Engine.Animation;
using static Zoo.Content.Clips.Axis;

namespace Zoo.Content.Clips;

/// <summary>
/// The elephant's clips: idle (the trunk held out through the cage's window with a slow sway, ear flaps), walk
/// (four-beat gait with root motion), a trunk raise, taking an item ("TakeItem" event), tugging at the bars, two
/// strikes ("Attack" events) and sleeping.
/// </summary>
public static class ElephantClips
{
    /// <summary>The trunk's held-out pose: each segment's bend about x (negative curls it forward and up).</summary>
    public static readonly float[] ReachBend = { -62f, -12f, -8f, -6f, -6f, -4f };

    public static AnimationClip Idle()
    {
        var c = new ClipBuilder("Idle", 3f, loop: true);
        var bones = ElephantRig.TrunkBones;
        for (var i = 0; i < bones.Length; i++)
        {
            var amount = 1f + i * 0.8f;
            // Each segment peaks 0.12 s after the one before, so the sway travels down the trunk.
            // At index 5 the keys fall at 1.35 s and 2.85 s, with 5 degrees of sway; a lag of 0.75
            // s or more would push the second key onto or past the closing key at 3 s.
            var lag = i * 0.12f;
            var bend = ReachBend[i];
            c.Rotate(bones[i], Z, (0f, 0f), (0.75f + lag, amount), (2.25f + lag, -amount), (3f, 0f));
            // Bend and sway can be set apart because each axis has its own curve; a second Rotate
            // on the same bone and axis would replace the first.
            c.Rotate(bones[i], X, (0f, bend), (1.5f, bend - 2f), (3f, bend));
        }

        c.Rotate("LeftEar", Y, (0f, 0f), (0.4f, 25f), (0.8f, 0f), (1.9f, 0f), (2.3f, 20f), (3f, 0f));
        c.Rotate("RightEar", Y, (0f, 0f), (0.6f, -20f), (1.0f, 0f), (2.1f, 0f), (2.5f, -25f), (3f, 0f));
        c.Rotate("Head", X, (0f, 0f), (1.5f, 4f), (3f, 0f));
        c.Rotate("Tail1", Z, (0f, -10f), (1.5f, 10f), (3f, -10f));
        c.Move("Hips", Y, (0f, 0f), (1.5f, -0.015f), (3f, 0f));
        return c.Clip;
    }

    /// <summary>
    /// The first and last keys of each curve match, so the cycle repeats without a jump. The hips
    /// dip twice per cycle, and the root covers 1.6 m in 1.6 s, a steady 1 m/s.
    /// </summary>
    public static AnimationClip Walk()
    {
        var c = new ClipBuilder("Walk", 1.6f, loop: true);
        // Four beats: left back, left front, right back, right front, a quarter cycle apart.
        Leg(c, "LeftBack", 0f);
        Leg(c, "LeftFront", 0.4f);
        Leg(c, "RightBack", 0.8f);
        Leg(c, "RightFront", 1.2f);
        for (var i = 0; i < ElephantRig.TrunkBones.Length; i++)
        {
            // The swing widens by 2 degrees per segment, from 4 at the first to 14 at index 5,
            // with all segments in phase.
            var swing = 4f + i * 2f;
            c.Rotate(ElephantRig.TrunkBones[i], X, (0f, -swing), (0.8f, swing), (1.6f, -swing));
        }

        c.Rotate("Head", Y, (0f, 3f), (0.8f, -3f), (1.6f, 3f));
        c.Rotate("LeftEar", Y, (0f, 5f), (0.8f, 12f), (1.6f, 5f));
        c.Rotate("RightEar", Y, (0f, -12f), (0.8f, -5f), (1.6f, -12f));
        c.Move("Hips", Y, (0f, 0f), (0.4f, -0.03f), (0.8f, 0f), (1.2f, -0.03f), (1.6f, 0f));
        c.RootSpeed(Z, 1.6f);
        return c.Clip;
    }

    public static AnimationClip TrunkRaise()
    {
        var c = new ClipBuilder("TrunkRaise", 3f, loop: true);
        for (var i = 0; i < ElephantRig.TrunkBones.Length; i++)
        {
            // The first segment takes the larger bend of -60 degrees and the others -38; halfway
            // through, a tenth more is added, giving -66 and -41.8.
            var curl = i == 0 ? -60f : -38f;
            c.Rotate(ElephantRig.TrunkBones[i], X, (0f, curl), (1.5f, curl * 1.1f), (3f, curl));
        }

        c.Hold("Head", X, -12f);
        c.Rotate("LeftEar", Y, (0f, 30f), (1.5f, 40f), (3f, 30f));
        c.Rotate("RightEar", Y, (0f, -30f), (1.5f, -40f), (3f, -30f));
        c.Hold("LeftFrontUpperLeg", X, -25f);
        c.Hold("LeftFrontLowerLeg", X, 45f);
        return c.Clip;
    }

    /// <summary>The trunk curls in with what it holds, lifts it to the head ("TakeItem" at the top) and comes back out.</summary>
    public static AnimationClip TakeStuff()
    {
        var c = new ClipBuilder("TakeStuff", 2.4f, loop: false);
        var bones = ElephantRig.TrunkBones;
        for (var i = 0; i < bones.Length; i++)
        {
            var bend = ReachBend[i];
            var curl = i == 0 ? -95f : -30f;
            c.Rotate(bones[i], X, (0f, bend), (0.5f, bend + 8f), (1.3f, curl), (1.6f, curl), (2.4f, bend));
        }

        c.Rotate("Head", X, (0f, 0f), (1.3f, -10f), (1.6f, -10f), (2.4f, 0f));
        c.Rotate("LeftEar", Y, (0f, 0f), (1.3f, 25f), (2.4f, 0f));
        c.Rotate("RightEar", Y, (0f, 0f), (1.3f, -25f), (2.4f, 0f));
        // Fires between the two equal curl keys at 1.3 s and 1.6 s, while the trunk is at the
        // head.
        c.Event(1.4f, "OnAnimationEvent", "TakeItem");
        return c.Clip;
    }

    /// <summary>The trunk wraps round the window's bars and tugs at them.</summary>
    public static AnimationClip TryToFree()
    {
        var c = new ClipBuilder("TryToFree", 2f, loop: false);
        var bones = ElephantRig.TrunkBones;
        for (var i = 0; i < bones.Length; i++)
        {
            var bend = ReachBend[i];
            // The bend alternates 6 degrees tighter and 4 degrees looser than the held-out pose.
            // The looser keys at 0.8 s and 1.4 s coincide with the hips' backward shifts below, so
            // trunk and body pull together.
            c.Rotate(bones[i], X, (0f, bend), (0.5f, bend - 6f), (0.8f, bend + 4f), (1.1f, bend - 6f), (1.4f, bend + 4f), (2f, bend));
            c.Rotate(bones[i], Z, (0f, 0f), (0.5f, 8f + i * 3f), (1.5f, 8f + i * 3f), (2f, 0f));
        }

        c.Move("Hips", Z, (0f, 0f), (0.8f, -0.08f), (1.1f, 0f), (1.4f, -0.08f), (2f, 0f));
        return c.Clip;
    }

    /// <summary>A swing of the trunk through the window from the side ("Attack" as it sweeps through).</summary>
    public static AnimationClip Attack1() => Strike("Attack1", side: 1f);

    /// <summary>
    /// The same strike with the trunk's sideways sweep reversed; head, ears, hips and event time
    /// stay as in Attack1.
    /// </summary>
    public static AnimationClip Attack2() => Strike("Attack2", side: -1f);

    /// <summary>Lying down with the trunk curled on the ground, breathing slowly.</summary>
    public static AnimationClip Sleep()
    {
        var c = new ClipBuilder("Sleep", 4f, loop: true);
        c.Move("Hips", Y, (0f, -0.55f), (2f, -0.58f), (4f, -0.55f));
        c.Rotate("Head", X, (0f, 18f), (2f, 20f), (4f, 18f));
        foreach (var leg in new[] { "LeftFront", "RightFront", "LeftBack", "RightBack" })
        {
            // Front and back legs fold in opposite directions, so the signs of both joints flip
            // together.
            var front = leg.Contains("Front", StringComparison.Ordinal);
            c.Hold(leg + "UpperLeg", X, front ? -70f : 70f);
            c.Hold(leg + "LowerLeg", X, front ? 100f : -100f);
        }

        var bones = ElephantRig.TrunkBones;
        for (var i = 0; i < bones.Length; i++)
        {
            c.Hold(bones[i], X, i == 0 ? -20f : 12f);
        }

        c.Hold("LeftEar", Y, -10f);
        c.Hold("RightEar", Y, 10f);
        return c.Clip;
    }

    /// <summary>A controller with the states "Idle" (default), "Walk", "TrunkRaise", "TakeStuff", "TryToFree", "Attack1", "Attack2" and "Sleep", and the "Mirror" flag.</summary>
    public static AnimatorController Controller()
    {
        // Each call builds a new controller with its own clips. State names are plain strings, so
        // a renamed state must also be renamed wherever it is requested.
        var controller = new AnimatorController("ElephantAnimator");
        var layer = controller.AddLayer("Base Layer");
        layer.IKPass = true;
        layer.AddState("Idle", Idle());
        layer.AddState("Walk", Walk());
        layer.AddState("TrunkRaise", TrunkRaise());
        layer.AddState("TakeStuff", TakeStuff());
        layer.AddState("TryToFree", TryToFree());
        layer.AddState("Attack1", Attack1());
        layer.AddState("Attack2", Attack2());
        layer.AddState("Sleep", Sleep());
        controller.AddParameter("Mirror", AnimatorControllerParameterType.Bool);
        return controller;
    }

    private static AnimationClip Strike(string name, float side)
    {
        var c = new ClipBuilder(name, 1.5f, loop: false);
        var bones = ElephantRig.TrunkBones;
        for (var i = 0; i < bones.Length; i++)
        {
            var bend = ReachBend[i];
            c.Rotate(bones[i], X, (0f, bend), (0.45f, i == 0 ? -100f : -20f), (0.7f, bend + 10f), (1.5f, bend));
            // Winds up to one side by 0.45 s, then sweeps across to the other by 0.7 s. With side
            // 1, the segment at index 2 goes from 18 to -12 degrees.
            c.Rotate(bones[i], Z, (0f, 0f), (0.45f, side * (10f + i * 4f)), (0.7f, -side * (6f + i * 3f)), (1.5f, 0f));
        }

        c.Rotate("Head", X, (0f, 0f), (0.45f, -15f), (0.7f, 8f), (1.5f, 0f));
        c.Rotate("LeftEar", Y, (0f, 0f), (0.45f, 45f), (1.5f, 0f));
        c.Rotate("RightEar", Y, (0f, 0f), (0.45f, -45f), (1.5f, 0f));
        c.Move("Hips", Z, (0f, 0f), (0.45f, -0.1f), (0.7f, 0.12f), (1.5f, 0f));
        // Comes just before the sweep's far key at 0.7 s, so it must move along with the keys if
        // the strike is retimed.
        c.Event(0.65f, "OnAnimationEvent", "Attack");
        return c.Clip;
    }

    private static void Leg(ClipBuilder c, string leg, float liftAt)
    {
        // Must equal the length of the Walk clip, since the keys wrap at this time and the closing
        // key sits on it.
        const float length = 1.6f;
        (float, float)[] Keys(float stance, float lift)
        {
            var keys = new List<(float, float)>();
            for (var i = 0; i < 4; i++)
            {
                // Four keys 0.4 s apart, starting at the lift and wrapped into the cycle. A lift
                // at 1.2 s gives 1.2, 0, 0.4 and 0.8 s.
                var t = (liftAt + i * 0.4f) % length;
                // The lift key comes first, then the stance falls evenly from a third of its value
                // to its negative: 12 gives 4, -4 and -12.
                keys.Add((t, i == 0 ? lift : stance * (1f - i / 3f) + -stance * (i / 3f)));
            }

            // Wrapping leaves the keys out of time order, and both the end handling below and the
            // builder's slopes rely on neighbouring keys.
            keys.Sort((a, b) => a.Item1.CompareTo(b.Item1));
            if (keys[0].Item1 > 0f)
            {
                // Without a key at 0, the cycle opens on the value of its latest key, which the
                // closing key then repeats.
                keys.Insert(0, (0f, keys[^1].Item2));
            }

            keys.Add((length, keys[0].Item2));
            return keys.ToArray();
        }

        c.Rotate(leg + "UpperLeg", X, Keys(12f, -18f));
        // A stance of 0 keeps the lower leg at its rest angle except around the lift, where front
        // and back legs bend opposite ways.
        c.Rotate(leg + "LowerLeg", X, Keys(0f, leg.Contains("Front", StringComparison.Ordinal) ? -25f : 30f));
    }
}

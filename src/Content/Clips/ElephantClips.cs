using Zoo.Content.Rigs;
using Zoo.Engine.Animation;
using static Zoo.Content.Clips.Axis;

namespace Zoo.Content.Clips;

/// <summary>The elephant's first clips: idle (trunk sway, ear flaps), walk (four-beat gait with root motion) and a trunk raise.</summary>
public static class ElephantClips
{
    public static AnimationClip Idle()
    {
        var c = new ClipBuilder("Idle", 3f, loop: true);
        var bones = ElephantRig.TrunkBones;
        for (var i = 0; i < bones.Length; i++)
        {
            var amount = 3f + i * 2.5f;
            var lag = i * 0.12f;
            c.Rotate(bones[i], Z, (0f, 0f), (0.75f + lag, amount), (2.25f + lag, -amount), (3f, 0f));
            c.Rotate(bones[i], X, (0f, i == 0 ? 0f : -3f), (1.5f, i == 0 ? 0f : -6f), (3f, i == 0 ? 0f : -3f));
        }

        c.Rotate("LeftEar", Y, (0f, 0f), (0.4f, 25f), (0.8f, 0f), (1.9f, 0f), (2.3f, 20f), (3f, 0f));
        c.Rotate("RightEar", Y, (0f, 0f), (0.6f, -20f), (1.0f, 0f), (2.1f, 0f), (2.5f, -25f), (3f, 0f));
        c.Rotate("Head", X, (0f, 0f), (1.5f, 4f), (3f, 0f));
        c.Rotate("Tail1", Z, (0f, -10f), (1.5f, 10f), (3f, -10f));
        c.Move("Hips", Y, (0f, 0f), (1.5f, -0.015f), (3f, 0f));
        return c.Clip;
    }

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

    /// <summary>A controller with the states "Idle" (default), "Walk" and "TrunkRaise".</summary>
    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("ElephantAnimator");
        var layer = controller.AddLayer("Base Layer");
        layer.IKPass = true;
        layer.AddState("Idle", Idle());
        layer.AddState("Walk", Walk());
        layer.AddState("TrunkRaise", TrunkRaise());
        return controller;
    }

    private static void Leg(ClipBuilder c, string leg, float liftAt)
    {
        const float length = 1.6f;
        (float, float)[] Keys(float stance, float lift)
        {
            var keys = new List<(float, float)>();
            for (var i = 0; i < 4; i++)
            {
                var t = (liftAt + i * 0.4f) % length;
                keys.Add((t, i == 0 ? lift : stance * (1f - i / 3f) + -stance * (i / 3f)));
            }

            keys.Sort((a, b) => a.Item1.CompareTo(b.Item1));
            if (keys[0].Item1 > 0f)
            {
                keys.Insert(0, (0f, keys[^1].Item2));
            }

            keys.Add((length, keys[0].Item2));
            return keys.ToArray();
        }

        c.Rotate(leg + "UpperLeg", X, Keys(12f, -18f));
        c.Rotate(leg + "LowerLeg", X, Keys(0f, leg.Contains("Front", StringComparison.Ordinal) ? -25f : 30f));
    }
}

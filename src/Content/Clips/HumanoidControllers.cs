using System.Numerics;
using Zoo.Engine.Animation;

namespace Zoo.Content.Clips;

/// <summary>The animator controllers of the two-legged rigs, built from <see cref="HumanoidClips"/>.</summary>
public static class HumanoidControllers
{
    /// <summary>
    /// The player avatar's controller. Parameters: "ForwardVelocity" and "StrafeVelocity" (floats, the locomotion and
    /// climb blends), "Climb" and "Fall" (bools), "Jump" (trigger), "Grab" (bool), "Hit" and "Throw" (triggers),
    /// "SurfaceType" (int). Layers: "Base Layer" (locomotion, jump, fall, land, climb) and "Upper Body" (grab, hit,
    /// throw; arms and spine only). The clips "Hit" and "Throw" are meant to be overridden by name; the walk and
    /// climb cycles raise "LeftHandStep" and "RightHandStep" through CallNoTransition.
    /// </summary>
    public static AnimatorController Player()
    {
        var clips = HumanoidClips.All(handStepEvents: true);
        var controller = new AnimatorController("PlayerAnimator");
        foreach (var (name, type) in new[]
        {
            ("ForwardVelocity", AnimatorControllerParameterType.Float), ("StrafeVelocity", AnimatorControllerParameterType.Float),
            ("Climb", AnimatorControllerParameterType.Bool), ("Fall", AnimatorControllerParameterType.Bool),
            ("Jump", AnimatorControllerParameterType.Trigger), ("Grab", AnimatorControllerParameterType.Bool),
            ("Hit", AnimatorControllerParameterType.Trigger), ("Throw", AnimatorControllerParameterType.Trigger),
            ("SurfaceType", AnimatorControllerParameterType.Int),
        })
        {
            controller.AddParameter(name, type);
        }

        var layer = controller.AddLayer("Base Layer");
        var locomotion = layer.AddState("Locomotion", new BlendTree("Locomotion", BlendTreeType.FreeformCartesian2D, "StrafeVelocity", "ForwardVelocity")
            .AddChild(clips["Idle"], Vector2.Zero)
            .AddChild(clips["Walk"], new Vector2(0f, 1.5f))
            .AddChild(clips["Run"], new Vector2(0f, 4f))
            .AddChild(clips["WalkBack"], new Vector2(0f, -1.5f))
            .AddChild(clips["StrafeLeft"], new Vector2(-1.5f, 0f))
            .AddChild(clips["StrafeRight"], new Vector2(1.5f, 0f)));
        var jump = layer.AddState("Jump", clips["Jump"]);
        var fall = layer.AddState("Fall", clips["Fall"]);
        var land = layer.AddState("Land", clips["Land"]);
        var climb = layer.AddState("Climb", new BlendTree("Climb", BlendTreeType.FreeformCartesian2D, "StrafeVelocity", "ForwardVelocity")
            .AddChild(clips["ClimbHang"], Vector2.Zero)
            .AddChild(clips["ClimbUp"], new Vector2(0f, 1f))
            .AddChild(clips["ClimbDown"], new Vector2(0f, -1f))
            .AddChild(clips["ClimbLeft"], new Vector2(-1f, 0f))
            .AddChild(clips["ClimbRight"], new Vector2(1f, 0f)));

        locomotion.AddTransition(jump).WithDuration(0.1f).AddCondition(AnimatorConditionMode.If, "Jump");
        locomotion.AddTransition(fall).WithDuration(0.2f).AddCondition(AnimatorConditionMode.If, "Fall");
        jump.AddTransition(fall).WithExitTime(0.9f, 0.15f);
        jump.AddTransition(land).WithDuration(0.05f).AddCondition(AnimatorConditionMode.IfNot, "Fall").WithExitTime(0.6f, 0.05f);
        fall.AddTransition(land).WithDuration(0.05f).AddCondition(AnimatorConditionMode.IfNot, "Fall");
        land.AddTransition(locomotion).WithExitTime(0.8f, 0.15f);
        layer.AddAnyStateTransition(climb).WithDuration(0.2f).AddCondition(AnimatorConditionMode.If, "Climb");
        climb.AddTransition(jump).WithDuration(0.1f).AddCondition(AnimatorConditionMode.If, "Jump");
        climb.AddTransition(locomotion).WithDuration(0.2f).AddCondition(AnimatorConditionMode.IfNot, "Climb");

        var upper = controller.AddLayer("Upper Body");
        upper.Mask = new BoneMask().AddBranch(HumanBone.LeftShoulder).AddBranch(HumanBone.RightShoulder).Add(HumanBone.Spine).Add(HumanBone.Chest);
        var empty = upper.AddState("Empty", clips["None"]);
        var grab = upper.AddState("Grab", clips["Grab"]);
        var hit = upper.AddState("Hit", clips["Hit"]);
        var toss = upper.AddState("Throw", clips["Throw"]);
        empty.AddTransition(grab).WithDuration(0.15f).AddCondition(AnimatorConditionMode.If, "Grab");
        grab.AddTransition(empty).WithDuration(0.2f).AddCondition(AnimatorConditionMode.IfNot, "Grab");
        upper.AddAnyStateTransition(hit).WithDuration(0.05f).AddCondition(AnimatorConditionMode.If, "Hit").CanTransitionToSelf = true;
        upper.AddAnyStateTransition(toss).WithDuration(0.05f).AddCondition(AnimatorConditionMode.If, "Throw");
        hit.AddTransition(grab).WithExitTime(0.95f, 0.1f).AddCondition(AnimatorConditionMode.If, "Grab");
        hit.AddTransition(empty).WithExitTime(0.95f, 0.15f);
        toss.AddTransition(empty).WithExitTime(0.95f, 0.15f);
        return controller;
    }

    /// <summary>
    /// The characters' controller (visitors, police, SWAT), a first version: layers "Base Layer", "Upper Body",
    /// "Left Hand", "Right Hand", "Tongue" and "Head" (indices 0 to 5; the four upper ones start at weight 0 and
    /// carry an IK pass on the base layer; the bool "Mirror" mirrors the base layer's states). The base layer's "Strafe" blend follows "StrafeDirection" (-1 left to
    /// 1 right, 0 ahead) and "Moving" (0 standing to 1 moving), with "MovingType" from walk (0) to run (1).
    /// </summary>
    public static AnimatorController Actor()
    {
        var clips = HumanoidClips.All();
        var controller = new AnimatorController("ActorAnimator");
        foreach (var name in new[] { "TurnDirection", "Moving", "MovingType", "StrafeForward", "StrafeDirection", "StrafeSpeed", "StrafeFrontPose", "CycleOffset" })
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Float);
        }

        controller.AddParameter("TurnToIdleTrigger", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("TurnToMoveTrigger", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Mirror", AnimatorControllerParameterType.Bool);

        var layer = controller.AddLayer("Base Layer");
        layer.IKPass = true;
        var gait = new BlendTree("Gait", BlendTreeType.Simple1D, "MovingType").AddChild(clips["Walk"], 0f).AddChild(clips["Run"], 1f);
        var strafe = layer.AddState("Strafe", new BlendTree("Strafe", BlendTreeType.FreeformCartesian2D, "StrafeDirection", "Moving")
            .AddChild(clips["Idle"], Vector2.Zero)
            .AddChild(gait, new Vector2(0f, 1f))
            .AddChild(clips["StrafeLeft"], new Vector2(-0.5f, 1f))
            .AddChild(clips["StrafeRight"], new Vector2(0.5f, 1f))
            .AddChild(clips["WalkBack"], new Vector2(-1f, 1f))
            .AddChild(clips["WalkBack"], new Vector2(1f, 1f)));
        strafe.CycleOffsetParameter = "CycleOffset";
        foreach (var (state, clip) in new[]
        {
            ("Knockout", "KnockedOut"), ("StandUpFront", "StandUpFront"), ("StandUpBack", "StandUpBack"), ("KickRight", "Kick"),
            ("PunchRight", "Punch"), ("HitReactionRight", "HitReaction"), ("Throw", "Throw"), ("Sitting", "Sitting"),
            ("ObserveGreetings", "Waving"), ("EatChewing", "Eating"), ("GetFood", "Grab"),
        })
        {
            var s = layer.AddState(state, clips[clip]);
            if (!clips[clip].IsLooping && state != "Knockout")
            {
                s.AddTransition(strafe).WithExitTime(0.9f, 0.25f);
            }
        }

        foreach (var state in layer.States)
        {
            state.MirrorParameter = "Mirror";
        }

        foreach (var name in new[] { "Upper Body", "Left Hand", "Right Hand", "Tongue", "Head" })
        {
            var upper = controller.AddLayer(name);
            upper.DefaultWeight = 0f;
            upper.Mask = name switch
            {
                "Left Hand" => new BoneMask().AddBranch(HumanBone.LeftShoulder),
                "Right Hand" => new BoneMask().AddBranch(HumanBone.RightShoulder),
                "Tongue" => new BoneMask().Add(HumanBone.Jaw),
                "Head" => new BoneMask().AddBranch(HumanBone.Neck),
                _ => new BoneMask().AddBranch(HumanBone.Spine),
            };
            upper.AddState("Default" + name.Replace(" ", string.Empty, StringComparison.Ordinal), clips["None"]);
            if (name == "Upper Body")
            {
                upper.AddState("ArmsUp", clips["Waving"]);
                upper.AddState("Eat", clips["Eating"]);
            }
        }

        return controller;
    }

    /// <summary>A one-layer controller with one state per clip, named after the clips (for showing poses).</summary>
    public static AnimatorController Showcase(string name, IEnumerable<AnimationClip> clips)
    {
        var controller = new AnimatorController(name);
        var layer = controller.AddLayer("Base Layer");
        layer.IKPass = true;
        foreach (var clip in clips)
        {
            layer.AddState(clip.Name, clip);
        }

        return controller;
    }
}

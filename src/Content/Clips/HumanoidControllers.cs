using System.Numerics;
using Veltrane.Actors;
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
    /// The characters' controller (visitors, police, SWAT): layers "Base Layer", "Upper Body", "Left Hand", "Right Hand",
    /// "Tongue" and "Head" (indices 0 to 5; the upper five start at weight 0; an IK pass on the base layer; the bool
    /// "Mirror" mirrors the base layer's states), the parameters and every state of <see cref="ActorAnimatorFields"/>.
    /// The base layer's "Strafe" blend follows "StrafeDirection" (-1 left to 1 right, 0 ahead) and "Moving" (0 standing
    /// to 1 moving), with "MovingType" from walk (0) to run (1); "TurnToMove" and "TurnToIdle" turn the body by their
    /// root motion toward "TurnDirection" (-1 a half turn left to 1 a half turn right) and follow their triggers from
    /// any state. The giving and eating states play <see cref="ExchangeClips"/> (chewing on the head layer); states
    /// without a clip of their own share a fitting one. The punches raise "Attack", the throw "Throw" and the sick
    /// eating "Puke".
    /// </summary>
    public static AnimatorController Actor()
    {
        var clips = new Dictionary<string, AnimationClip>(AnnoyClips.With(HumanoidClips.All()), StringComparer.Ordinal);
        foreach (var clip in CageClimbClips.All().Concat(OfficerClips.All()))
        {
            clips[clip.Name] = clip;
        }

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
        layer.DefaultState = strafe;

        var turnToMove = layer.AddState("TurnToMove", Turns("TurnToMove", 0.5f, clips["Walk"]));
        var turnToIdle = layer.AddState("TurnToIdle", Turns("TurnToIdle", 1f, clips["Idle"]));
        layer.AddAnyStateTransition(turnToMove).WithDuration(0.1f).AddCondition(AnimatorConditionMode.If, "TurnToMoveTrigger");
        layer.AddAnyStateTransition(turnToIdle).WithDuration(0.15f).AddCondition(AnimatorConditionMode.If, "TurnToIdleTrigger");
        turnToMove.AddTransition(strafe).WithExitTime(0.85f, 0.1f);
        turnToIdle.AddTransition(strafe).WithExitTime(0.85f, 0.15f);

        foreach (var (state, clip) in BaseStates)
        {
            var s = layer.AddState(state, Clip(clips, clip, state));
            if (!s.IsLooping && state is not ("Knockout" or "LiesCries0" or "LiesCries1") && ExchangeClips.Next(state) == null)
            {
                s.AddTransition(strafe).WithExitTime(0.9f, 0.25f);
            }
        }

        foreach (var (state, _) in BaseStates)
        {
            if (ExchangeClips.Next(state) is { } next)
            {
                layer.FindState(state)!.AddTransition(layer.FindState(next)!).WithExitTime(0.9f, 0.2f);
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
            var rest = upper.AddState(name switch
            {
                "Upper Body" => "DefaultUpperBody",
                "Tongue" => "NoTongue",
                _ => "Default" + name.Replace(" ", string.Empty, StringComparison.Ordinal),
            }, clips["None"]);
            upper.DefaultState = rest;
            foreach (var (_, state, clip) in UpperStates.Where(u => u.Layer == name))
            {
                var s = upper.AddState(state, Clip(clips, clip, state));

                // The poke is mirrored to whichever hand holds the stick.
                if (state == "TeasingStick")
                {
                    s.MirrorParameter = "Mirror";
                }

                if (!s.IsLooping)
                {
                    s.AddTransition(rest).WithExitTime(0.9f, 0.2f);
                }
            }
        }

        return controller;
    }

    /// <summary>The base layer's states besides the locomotion blend and the turns, with the clip each plays.</summary>
    private static readonly (string State, string Clip)[] BaseStates =
    {
        ("Idle", "Idle"), ("Knockout", "KnockedOut"), ("StandUpFront", "StandUpFront"), ("StandUpBack", "StandUpBack"), ("LiesCries0", "KnockedOut"),
        ("KickLeft", "Kick"), ("KickRight", "Kick"), ("LiesCries1", "KnockedOut"), ("CageHoldBegin", "Grab"), ("CageHoldEnd", "Grab"),
        ("CageHoldIdle", "Grab"), ("CageHoldLeg", "Grab"), ("CageHoldLegTeasing", "Grab"), ("GiveBegin", "Grab"), ("GiveEnd", "Grab"),
        ("CageHoldHits", "Hit"), ("CageHoldShake", "Grab"), ("CageHoldShakeCycle", "Grab"), ("CageHoldHeadIn", "Grab"),
        ("CageHoldHeadOut", "Grab"), ("CageHoldHeadIdle", "Grab"), ("CageHoldHeadTongue", "Grab"), ("ObserveEatIceCream", "Eating"),
        ("ObserveGreetings", "Waving"), ("ObserveLaughtAndPoint", "Waving"), ("ObservePhotoBegin", "Grab"), ("ObservePhotoShooting", "Grab"),
        ("ObservePhotoEnd", "Grab"), ("GiveIdle", "Grab"), ("ObservePhotoIdle", "Grab"), ("ObserveShowAss", "Idle"), ("GiveToCageHold", "Grab"),
        ("GetFood", "Grab"), ("EnterCage", "CageClimbIn"), ("ExitCage", "CageClimbOut"), ("TeasingGorrila", "TeasingGorilla"), ("LitMonkeyTerror", "HitReaction"),
        ("LitMonkeyShakeCage", "ShakeCage"), ("ZooPoopLoop", "Squat"), ("ZooPoopApotheose", "SquatStrain"), ("FightPose", "Idle"), ("PunchRight", "Punch"),
        ("PunchLeft", "Punch"), ("ReactionWonder", "Idle"), ("TalkingCycle", "Idle"), ("ReactionRegret", "Idle"), ("ReactionLaughter", "Waving"),
        ("ReactionApplause", "Waving"), ("HitReactionRight", "HitReaction"), ("HitReactionLeft", "HitReaction"), ("Throw", "Throw"),
        ("EatDislike", "Eating"), ("EatLike", "Eating"), ("EatPuke", "Eating"),
    };

    /// <summary>The states of the five upper layers besides each layer's resting state.</summary>
    private static readonly (string Layer, string State, string Clip)[] UpperStates =
    {
        ("Upper Body", "ArmsUp", "Waving"), ("Upper Body", "PistolPose", "PistolPose"), ("Upper Body", "AnnoyGreetings", "Waving"),
        ("Upper Body", "AnnoyLaughtAndPoint", "Waving"), ("Upper Body", "TeasingEarsPalms", "TeasingEarsPalms"), ("Upper Body", "TeasingStick", "StickPoke"),
        ("Head", "EatChewing", "Eating"), ("Left Hand", "HandGrabLeft", "Grab"), ("Right Hand", "HandGrabRight", "Grab"),
    };

    /// <summary>The clip of a state: a copy where the state raises an animation event of its own.</summary>
    private static AnimationClip Clip(IReadOnlyDictionary<string, AnimationClip> clips, string clip, string state)
    {
        if (ExchangeClips.For(state) is { } own)
        {
            return own;
        }

        var eventName = state switch
        {
            "PunchRight" or "PunchLeft" or "KickLeft" or "KickRight" or "CageHoldHits" => "Attack",
            "Throw" => "Throw",
            "EatPuke" => "Puke",
            _ => null,
        };
        if (eventName == null)
        {
            return clips[clip];
        }

        var copy = clip switch
        {
            "Punch" => HumanoidClips.Punch(),
            "Kick" => HumanoidClips.Kick(),
            "Hit" => HumanoidClips.Hit(),
            "Throw" => HumanoidClips.Throw(),
            _ => HumanoidClips.Eating(),
        };
        copy.AddEvent(new AnimationEvent(copy.Length * 0.45f, "OnAnimationEvent", eventName));
        return copy;
    }

    /// <summary>A turn blend over "TurnDirection": half turns and quarter turns each way, and a step straight on.</summary>
    private static BlendTree Turns(string name, float length, AnimationClip straight)
    {
        var tree = new BlendTree(name, BlendTreeType.Simple1D, "TurnDirection").AddChild(straight, 0f);
        foreach (var (degrees, at) in new[] { (-180f, -1f), (-90f, -0.5f), (90f, 0.5f), (180f, 1f) })
        {
            tree.AddChild(HumanoidClips.Turn($"{name}{degrees:+0;-0}", length, degrees), at);
        }

        return tree;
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

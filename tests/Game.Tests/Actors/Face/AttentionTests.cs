/*
 * Tests how a character picks what to look at. Looker builds a character with head aim, eyes and
 * attention, Target places a free-standing eye target, and the tests step the host so that the
 * attention module chooses. They then read CurrentTarget or the list of additional targets.
 * Candidates come from two sources: targets of the kinds given to the looker, and targets that
 * other code adds or forces.
 */
using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Game.Tests.Actors.Face;

public sealed class AttentionTests
{
    /// <summary>
    /// Kinds are bit sets, with the EyeTargetType value as the bit index.
    /// </summary>
    private static readonly BitFlags Players = BitFlags.FromIndices((int)EyeTargetType.Player);
    private static readonly BitFlags Actors = BitFlags.FromIndices((int)EyeTargetType.Actors);

    /// <summary>A character whose head sits at (x, 1.6, 0) with its own eye target, head aim, eyes and attention on the given kinds.</summary>
    internal static FaceWorld.Built Looker(FaceWorld world, string name, float x, BitFlags kinds, float yaw = 0f, Action<SceneObject>? extra = null) =>
        world.Character(name, (root, refs) =>
        {
            root.Transform.Position = new Vector3(x, 0f, 0f);
            root.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
            // The root is still switched off here, so the kind is set before the target registers.
            // The looker's own target is of kind Actors, and so matches when the looker itself
            // searches for Actors.
            refs.HeadArmatureTransform!.SceneObject.AddComponent<EyeTarget>()._eyeTargetType = EyeTargetType.Actors;
            root.AddComponent<Animator>();
            root.AddComponent<AnimatorModule>()._animator = root.GetComponent<Animator>();
            root.AddComponent<HeadIKModule>();
            root.AddComponent<EyesModule>();
            root.AddComponent<AttentionModule>()._mainEyeTargeTypes = kinds;
            extra?.Invoke(root);
        });

    private static EyeTarget Target(FaceWorld world, Vector3 at, EyeTargetType kind = EyeTargetType.Player, float weight = 1f, float offset = 0f)
    {
        var o = world.Scene.CreateObject("Target");
        o.SetActive(false); // the kind is set before the target registers
        o.Transform.Position = at;
        var target = o.AddComponent<EyeTarget>();
        target._eyeTargetType = kind;
        target._weight = weight;
        target._maxOffset = offset;
        o.SetActive(true);
        return target;
    }

    /// <summary>
    /// The looker's head is at (0, 1.6, 0), so the candidates stand 1 and d1 metres away, and the
    /// lowest distance divided by weight wins. Row two gives 1 / 1 = 1 against 2.4 / 3 = 0.8, so
    /// the farther one wins; row three gives 1 against 3 / 3 = 1, a tie.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 3f, 0)] // nearer wins
    [InlineData(1f, 3f, 2.4f, 1)] // the weight divides the distance
    [InlineData(1f, 3f, 3f, 0)] // weighted tie: the earlier one
    public void The_nearest_weighted_candidate_wins_and_ties_go_to_the_earlier(float w0, float w1, float d1, int winner)
    {
        using var world = FaceWorld.Build();
        var targets = new[] { Target(world, new Vector3(0f, 1.6f, 1f), weight: w0), Target(world, new Vector3(0f, 1.6f, d1), weight: w1) };
        var looker = Looker(world, "Visitor", 0f, Players);
        world.Host.StepFrame();
        Assert.Same(targets[winner], looker.Module<AttentionModule>().CurrentTarget);
    }

    [Fact]
    public void All_zero_weights_choose_none()
    {
        using var world = FaceWorld.Build();
        Target(world, new Vector3(0f, 1.6f, 1f), weight: 0f);
        var looker = Looker(world, "Visitor", 0f, Players);
        var attention = looker.Module<AttentionModule>();
        // Gives the module a current target first, for a period of 0, so the null checks below
        // show that it is let go and not just that none was ever set. Bugs is not among the
        // looker's kinds, so the search by kind cannot bring it back.
        attention.ForceLookAt(Target(world, Vector3.One, EyeTargetType.Bugs), 0f);
        world.Host.StepFrames(2);
        Assert.Null(attention.CurrentTarget);
        Assert.Null(looker.Module<HeadIKModule>().Target);
    }

    [Fact]
    public void A_character_never_chooses_or_is_handed_its_own_target()
    {
        using var world = FaceWorld.Build();
        var me = Looker(world, "Me", 0f, Actors);
        var other = Looker(world, "Other", 4f, Actors);
        var attention = me.Module<AttentionModule>();
        var own = attention.SelfEyeTarget!;
        // The own target is offered as an additional one too, and it is far nearer than the
        // other's, 4 m away; neither route may let it win.
        attention.AddAdditionalTargets(this, own);
        world.Host.StepFrame();
        Assert.Same(other.Module<AttentionModule>().SelfEyeTarget, attention.CurrentTarget);

        // With no current target the next call has to search, so its result is the nearest and not
        // the one already held.
        attention.SetTarget(null);
        Assert.True(attention.GetCurrentTargetOrNearestByType(Actors, out var nearest, changeTarget: false));
        Assert.Same(other.Module<AttentionModule>().SelfEyeTarget, nearest);
        Assert.Null(attention.CurrentTarget); // changeTarget false leaves it

        // The character's own target is now the only active one of kind Actors, so the search must
        // fail.
        other.Root.SetActive(false);
        Assert.False(attention.GetCurrentTargetOrNearestByType(Actors, out nearest, changeTarget: true));
        Assert.Null(nearest);
    }

    [Fact]
    public void Only_player_ignores_additional_targets_and_force_look_holds_a_random_period()
    {
        using var world = FaceWorld.Build();
        var player = Target(world, new Vector3(0f, 1.6f, 5f));
        var bug = Target(world, new Vector3(0f, 1.6f, 0.5f), EyeTargetType.Bugs);
        var looker = Looker(world, "Visitor", 0f, Players);
        var attention = looker.Module<AttentionModule>();
        // Bugs is not one of the looker's kinds: the bug competes because it is added here, and
        // wins at 0.5 m against the player's 5 m.
        attention.AddAdditionalTargets(this, bug);
        world.Host.StepFrame();
        Assert.Same(bug, attention.CurrentTarget);

        attention.OnlyPlayer = true;
        world.Host.StepFrame();
        Assert.Same(player, attention.CurrentTarget);
        attention.OnlyPlayer = false;

        // A negative period asks for a random one, which must lie between 1 and 5.
        attention.ForceLookAt(bug, -1f);
        Assert.InRange(attention.AttentionTimer, 1f, 5f);
        var frames = 0;
        // Stops at the first frame where the bug is lost, or at 600 so that it cannot run forever;
        // a full count therefore means that the bug was the target after each step.
        while (attention.CurrentTarget == bug && frames < 600)
        {
            attention.AddAdditionalTargets(this, bug);
            attention.OnlyPlayer = false;
            world.Host.StepFrame();
            frames++;
        }

        Assert.Equal(600, frames); // bug still nearest: chosen again when the period ends

        // The forced period of 10 is meant to outlast the two frames below, so the switch to the
        // player comes from the bug's disappearance.
        attention.ForceLookAt(bug, 10f);
        bug.SceneObject.SetActive(false); // a target that disappears is replaced within two ticks
        world.Host.StepFrames(2);
        Assert.Same(player, attention.CurrentTarget);
    }

    /// <summary>
    /// Yaw 0 looks along +Z, where the other stands, so an other at 180 looks straight back. The
    /// looker has no kinds of its own: the test checks the list that ActorsAsEyeTargets offers, not
    /// the target finally chosen.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, true)] // in front, facing back
    [InlineData(180f, 180f, false)] // the looker faces away
    [InlineData(0f, 0f, false)] // the other does not face it back
    [InlineData(0f, 250f, false)] // facing back only at 70 degrees: dot 0.34 > 0.3 yet the other stands 6 m off
    public void Characters_in_front_that_face_back_are_offered(float lookerYaw, float otherYaw, bool offered)
    {
        using var world = FaceWorld.Build();
        var distance = otherYaw == 250f ? 6f : 3f;
        var looker = Looker(world, "Looker", 0f, default, lookerYaw, root => root.AddComponent<ActorsAsEyeTargets>());
        var other = Target(world, new Vector3(0f, 1.6f, distance), EyeTargetType.Actors);
        other.Transform.Rotation = Quat.Euler(0f, otherYaw, 0f);
        world.Host.StepFrames(2);
        var offeredList = looker.Module<AttentionModule>().GetAdditionalTargets(looker.Module<ActorsAsEyeTargets>());
        Assert.Equal(offered, offeredList.Contains(other));
        Assert.DoesNotContain(looker.Module<AttentionModule>().SelfEyeTarget!, offeredList);
    }
}

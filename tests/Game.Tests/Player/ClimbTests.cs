/*
 * Checks climbing on walls ahead, behind and at both flanks of the avatar: which state takes hold,
 * how the stick maps to movement, what a jump does, and how climbing ends at the ground. AtWall
 * starts the avatar in the air beside one wall, and Catch then steers it onto that wall and
 * releases the stick, so the tests begin from a hanging body. From there they set the stick or
 * press jump, step frames, and read the state, velocity and position. ClimbFlagTests instead
 * starts on the floor beside a wall and watches for flicker.
 */
using System.Numerics;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.API;
using RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.States.NonVrStates;
using Zoo.Content.Player;

namespace Zoo.Game.Tests.Player;

public sealed class ClimbTests
{
    // The side checkers reach 0.5 m from the body's axis; the walls start just inside that reach.
    private const float Reach = PlayerTemplate.BodyRadius + 0.08f + 0.12f;
    /// <summary>
    /// Being 0.01 inside the reach puts the wall in contact with the checkers from the start. Its
    /// centre is Face plus 0.05, half of its 0.1 thickness.
    /// </summary>
    private const float Face = Reach - 0.01f;
    private const float Height = 2f;

    /// <summary>
    /// Pushing the stick towards the wall climbs in all four rows, so the input that climbs turns
    /// with the wall. Speeds are multiples of the walking pace.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> Walls => new()
    {
        // wall, stick that climbs up (x, y), expected up speed, stick that moves along (x, y), expected along (x or z)
        { "ahead", 0f, 1f, 1f, 1f, 0f, 1f },
        { "behind", 0f, -1f, 1f, 1f, 0f, 1f },
        { "left", -1f, 0f, 1f, 0f, 1f, 1f },
        { "right", 1f, 0f, 1f, 0f, 1f, 1f },
    };

    private static PlayerFixture AtWall(string wall) => new(
        start: new Vector3(0f, Height, 0f),
        extra: scene =>
        {
            var (centre, size) = wall switch
            {
                "ahead" => (new Vector3(0f, 2f, Face + 0.05f), new Vector3(4f, 6f, 0.1f)),
                "behind" => (new Vector3(0f, 2f, -(Face + 0.05f)), new Vector3(4f, 6f, 0.1f)),
                "left" => (new Vector3(-(Face + 0.05f), 2f, 0f), new Vector3(0.1f, 6f, 4f)),
                _ => (new Vector3(Face + 0.05f, 2f, 0f), new Vector3(0.1f, 6f, 4f)),
            };
            PlayerFixture.Wall(scene, "Wall " + wall, centre, size);
        });

    /// <summary>Falls onto the wall with the stick climbing it (a wall behind or at a flank is taken only so), then lets go of the stick.</summary>
    private static void Catch(PlayerFixture f, string wall)
    {
        // One frame runs first so the body is already falling when the stick is applied; the wall
        // ahead needs no stick at all, hence the zero default.
        f.Host.StepFrame();
        f.Input.SetMovement(wall switch
        {
            "behind" => new Vector2(0f, -1f),
            "left" => new Vector2(-1f, 0f),
            "right" => new Vector2(1f, 0f),
            _ => Vector2.Zero,
        });
        f.Host.StepFrame();
        f.Input.SetMovement(Vector2.Zero);
        f.Host.StepFrame();
    }

    private static Type Expected(string wall) => wall switch
    {
        "ahead" => typeof(NonVrClimbState),
        "behind" => typeof(NonVrBackClimbState),
        "left" => typeof(NonVrLeftClimbState),
        _ => typeof(NonVrRightClimbState),
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void Each_wall_is_climbed_up_and_along_with_the_engine_gravity_off(string wall, float upX, float upY, float up, float alongX, float alongY, float along)
    {
        using var f = AtWall(wall);
        Catch(f, wall);
        Assert.IsType(Expected(wall), f.State);
        Assert.False(f.Rigidbody.UseGravity);
        Assert.True(f.Body.IsClimbing);

        // Stick at rest: the body hangs.
        var hang = f.Position;
        // Thirty frames of hanging with less than 5 cm of drift; a body still under gravity would
        // fall well past that.
        f.Host.StepFrames(30);
        Assert.True(Vector3.Distance(hang, f.Position) < 0.05f, $"{hang} -> {f.Position}");

        f.Input.SetMovement(new Vector2(upX, upY));
        f.Host.StepFrames(10);
        // Precision 1 compares values rounded to one decimal, so 2.34 is checked as 2.3.
        Assert.Equal(up * PlayerTemplate.WalkPace, f.Velocity.Y, 1);
        Assert.IsType(Expected(wall), f.State);

        f.Input.SetMovement(new Vector2(alongX, alongY));
        f.Host.StepFrames(10);
        var v = f.Velocity;
        // Along a wall ahead or behind the body moves on X; along a wall at a flank it moves on Z,
        // the facing direction.
        Assert.Equal(along * PlayerTemplate.WalkPace, wall is "ahead" or "behind" ? v.X : v.Z, 1);
        Assert.Equal(0f, v.Y, 1);
    }

    /// <summary>
    /// The push points away from the wall: -Z for a wall ahead, +Z for one behind. With the stick
    /// held up, the outward push shrinks to 0.3 and the upward speed grows.
    /// </summary>
    [Theory]
    [InlineData("ahead", 0f, 0f, -2f, 0f)]
    [InlineData("ahead", 0f, 1f, -0.3f, 3.34f)] // the stick's climb at the walking pace (2.34) plus the push up (1)
    [InlineData("behind", 0f, 0f, 2f, 0f)]
    public void A_climb_jump_pushes_off_the_wall(string wall, float x, float y, float expectedZ, float expectedY)
    {
        using var f = AtWall(wall);
        Catch(f, wall);
        Assert.IsType(Expected(wall), f.State);
        f.Input.SetMovement(new Vector2(x, y));
        f.Host.StepFrames(2);
        f.Input.PressJump();
        f.Host.StepFrame();
        Assert.Equal(expectedZ, f.Velocity.Z, 1);
        Assert.Equal(expectedY, f.Velocity.Y, 1);
        f.Input.SetMovement(Vector2.Zero);
        f.Host.StepFrames(4);
        // The threshold of 1 separates the full push of 2 from the hop of 0.3, for which the
        // resulting state is not checked.
        if (MathF.Abs(expectedZ) > 1f)
        {
            // A full push frees the body; the small push of a climbing hop keeps it on the wall.
            Assert.IsType<NonVrFallState>(f.State);
            Assert.True(f.Rigidbody.UseGravity);
        }
    }

    [Theory]
    [InlineData("left")]
    [InlineData("right")]
    public void A_climb_jump_at_a_flank_pushes_along_the_facing(string wall)
    {
        using var f = AtWall(wall);
        Catch(f, wall);
        Assert.IsType(Expected(wall), f.State);
        var before = f.Position;
        f.Input.PressJump();
        f.Host.StepFrame();
        Assert.Equal(2f, f.Velocity.Z, 1);
        // At 2 m/s this range stands for 10 to 25 ms of travel, so the push must already move the
        // body in the frame of the jump.
        Assert.InRange(f.Position.Z - before.Z, 0.02f, 0.05f);
        // An unchanged X shows that the jump does not push the body off the flank wall.
        Assert.Equal(before.X, f.Position.X, 2);
    }

    [Fact]
    public void Reaching_the_ground_while_climbing_walks_again_once_the_wall_is_left()
    {
        using var f = AtWall("ahead");
        f.Host.StepFrames(3);
        // With a wall ahead, pulling the stick back climbs down. The same held input later walks
        // away from the wall, so it is never changed in this test.
        f.Input.SetMovement(new Vector2(0f, -1f));
        // The wait ends after 240 steps even if the state never comes, so the type is asserted
        // again afterwards.
        f.Host.StepUntil(() => f.State is NonVrWalkOrClimbState, 240);
        Assert.IsType<NonVrWalkOrClimbState>(f.State);

        // On the ground the stick back walks away from the wall at walking speed.
        f.Host.StepUntil(() => f.State is NonVrWalkState, 120);
        Assert.IsType<NonVrWalkState>(f.State);
        Assert.True(f.Velocity.Z < -0.9f, f.Velocity.ToString());
    }

    [Fact]
    public void The_surface_under_a_climbing_avatar_is_reported_as_metal_bars()
    {
        using var f = AtWall("ahead");
        f.Host.StepFrames(3);
        var animator = f.Root.GetComponentInChildren<_Sources.Scripts.Animations.PlayerAnimator>()!;
        Assert.Equal(_Sources.Scripts.Animations.AnimationSurfaceType.MetalBar, animator.SurfaceType);
        Assert.True(animator.IsClimbing);
        Assert.True(Vector3.Distance(animator.ClimbTarget.Position, f.Position) < 1.5f);
    }
}

/// <summary>
/// Guards against a body at rest beside a wall switching back and forth between states.
/// </summary>
public sealed class ClimbFlagTests
{
    [Theory]
    [InlineData("ahead")]
    [InlineData("behind")]
    [InlineData("left")]
    [InlineData("right")]
    public void Standing_still_at_a_wall_keeps_the_state_and_the_climb_flag_for_120_steps(string wall)
    {
        // The same distance as Face plus half the wall's thickness: the near side lies 0.01 inside
        // the checkers' reach, close to the limit where contact could flicker.
        var d = PlayerTemplate.BodyRadius + 0.08f + 0.12f - 0.01f + 0.05f;
        var (centre, size) = wall switch
        {
            "ahead" => (new Vector3(0f, 2f, d), new Vector3(4f, 6f, 0.1f)),
            "behind" => (new Vector3(0f, 2f, -d), new Vector3(4f, 6f, 0.1f)),
            "left" => (new Vector3(-d, 2f, 0f), new Vector3(0.1f, 6f, 4f)),
            _ => (new Vector3(d, 2f, 0f), new Vector3(0.1f, 6f, 4f)),
        };
        using var f = new PlayerFixture(extra: scene => PlayerFixture.Wall(scene, "Wall", centre, size));
        // The first frames may change state while the body settles, so recording starts after
        // them.
        f.Host.StepFrames(30);
        var animator = f.Root.GetComponentInChildren<_Sources.Scripts.Animations.PlayerAnimator>()!;
        var journal = new List<string>();
        for (var i = 0; i < 120; i++)
        {
            f.Host.StepFrame();
            journal.Add($"{f.State?.GetType().Name} climbing {animator.IsClimbing}");
        }

        // All 120 entries must be the same text. Which state and flag they show is left open, so
        // this tests stability and not a particular result.
        Assert.Single(journal.Distinct());
    }
}

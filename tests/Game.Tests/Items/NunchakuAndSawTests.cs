using System.Numerics;
using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Interaction.Sockets;
using Veltrane.VR;

namespace Zoo.Game.Tests.Items;

/// <summary>The nunchaku's chain laid between its handles, and the saw's dust and rasp.</summary>
public sealed class NunchakuAndSawTests
{
    // Handles 1 m apart whose up axes point at each other (a straight chain), five links.
    private static (NunchakuChain Chain, Transform A, Transform B) StraightChain(HeadlessHost host, int links)
    {
        var a = host.CreateObject("A").Transform;
        var b = host.CreateObject("B").Transform;
        a.Position = Vector3.Zero;
        a.Rotation = Quat.Euler(90f, 0f, 0f);   // up -> +z
        b.Position = new Vector3(0f, 0f, 1f);
        b.Rotation = Quat.Euler(-90f, 0f, 0f);  // up -> -z
        var chain = host.CreateObject("Chain").AddComponent<NunchakuChain>();
        chain.HandleA = a;
        chain.HandleB = b;
        for (var i = 0; i < links; i++)
        {
            chain.ChainLinks.Add(host.CreateObject($"Link {i}").Transform);
        }

        return (chain, a, b);
    }

    // (base length, expected scale along the chain): 1 m over five links spaces them 0.2 m apart.
    [Theory]
    [InlineData(0.1f, 2f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.5f, 1f)]
    public void Links_sit_at_the_middles_of_equal_arc_slices_and_stretch_when_spaced_beyond_their_length(float baseLength, float scale)
    {
        using var host = new HeadlessHost();
        var (chain, _, _) = StraightChain(host, 5);
        chain.BaseLength = baseLength;
        chain.LayLinks();

        for (var i = 0; i < 5; i++)
        {
            var link = chain.ChainLinks[i];
            Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0.1f + 0.2f * i), link.Position) < 0.002f, $"link {i} at {link.Position}");
            Assert.True(Vector3.Distance(new Vector3(1f, 1f, scale), link.LocalScale) < 0.01f, $"link {i} scale {link.LocalScale}");
            Assert.True(Vector3.Dot(Vector3.UnitZ, link.Forward) > 0.999f);
        }
    }

    [Fact]
    public void A_chain_sags_when_the_handles_point_away_and_stays_put_without_a_handle()
    {
        using var host = new HeadlessHost();
        var (chain, a, b) = StraightChain(host, 4);
        a.Rotation = Quaternion.Identity;
        b.Rotation = Quaternion.Identity;
        chain.CurveHeight = 0.2f;
        chain.LayLinks();
        Assert.True(chain.ChainLinks[1].Position.Y > 0.05f, $"sag {chain.ChainLinks[1].Position}");

        var before = chain.ChainLinks.Select(l => l.Position).ToArray();
        chain.HandleB = null;
        b.Position = new Vector3(3f, 0f, 0f);
        chain.LayLinks();
        Assert.Equal(before, chain.ChainLinks.Select(l => l.Position).ToArray());
    }

    // The saw held (kinematic) with its edge 2 cm down in a 10 cm bar that runs across it (along x), stroked by the
    // hand back and forth along the blade (z) or slid along the bar (x). (across, along speeds, expected rate)
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 1f, 50f)]
    [InlineData(0f, 1.5f, 50f)]
    [InlineData(0f, 0.5f, 25f)]
    [InlineData(1f, 0f, 0f)]
    public void Sawdust_flows_by_the_speed_of_the_blade_along_its_length(float across, float along, float rate)
    {
        using var world = ItemWorld.Build();
        var (saw, hands) = HeldSaw(world);
        var step = world.Host.Time.FixedDeltaTime;
        var velocity = new Vector3(across, 0f, along);
        void Stroke(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // A stroke of 4 to 6 frames each way keeps the edge across the bar.
                var back = (i / 5) % 2 == 1 ? -1f : 1f;
                saw.Transform.Position += new Vector3(velocity.X, 0f, velocity.Z * back) * step;
                world.Step();
            }
        }

        Stroke(30);

        Assert.InRange(saw.Rate, rate - 1f, rate + 1f);
        if (rate >= 50f)
        {
            // Held at full speed, the rasp rises to its full 0.2.
            Stroke(60);

            Assert.NotNull(saw.Source);
            Assert.InRange(saw.Source!.Volume, 0.15f, 0.2f);

            // Off the surface, the rasp fades out and its source goes back within half a second.
            saw.Transform.Position += new Vector3(0f, 1f, 0f);
            world.Step(30);
            Assert.Null(saw.Source);
            Assert.Equal(0f, saw.Rate);
        }
        else if (rate == 0f)
        {
            Assert.Null(saw.Source);
        }

        GC.KeepAlive(hands);
    }

    private static (Saw Saw, TestHands Hands) HeldSaw(ItemWorld world)
    {
        var bar = world.Scene.CreateObject("Bar");
        bar.Transform.Position = new Vector3(0f, 0.5f, 0.25f);
        bar.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 0.1f);
        var saw = world.Claim<Saw>("Saw", new Vector3(0f, 1.05f, 0f));
        saw.Transform.Rotation = Quaternion.Identity;
        saw.GetComponent<Rigidbody>()!.IsKinematic = true;
        var hands = new TestHands();
        saw._pickup!.MainGrip!.GrabRight(hands);
        world.Step(2);
        return (saw, hands);
    }
}

using System.Numerics;
using Player;
using Veltrane.VR.Locomotion;
using Veltrane.VR.Locomotion.States;
using Xunit.Abstractions;
using Zoo.Content.HandRig;
using Zoo.Engine;

namespace Zoo.Game.Tests.Player.HandLocomotion;

public sealed class ReplayTests(ITestOutputHelper output)
{
    private sealed record Replay(Locomotion Body, List<Vector3> Path, List<string> ActiveStates, List<string> Notes, bool AllFinite);

    private static Replay Run(string recording, Action<Locomotion>? everyFrame = null, int extraFrames = 60, Action<Locomotion>? setup = null)
    {
        using var host = new HeadlessHost();
        Locomotion body = null!;
        using var capture = Log.Capture();
        host.LoadScene(HandRigScene.Name, scene => body = HandRigScene.Build(scene, recording));
        Assert.True(body != null, string.Join("\n", capture.Entries.Select(e => e.Message)));
        setup?.Invoke(body);
        var player = body.GetComponent<HandRecordingPlayer>()!;
        var frames = (int)((player.recording!.Duration * 60f) + extraFrames);
        var path = new List<Vector3>();
        var active = new List<string>();
        var finite = true;
        var notes = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            host.StepFrame();
            var p = body.Transform.Position;
            path.Add(p);
            finite &= Vec3.IsFinite(p) && Vec3.IsFinite(body.Rigidbody.Velocity) && Vec3.IsFinite(body.Rig.LeftHand!.Transform.Position) && Vec3.IsFinite(body.Rig.RightHand!.Transform.Position);
            active.Add(string.Join(",", body.states.Where(s => s.IsCanEnterOrActive && s is not AntiStuckState && s is not WalkState).Select(s => s.GetType().Name)));
            var l = body.Rig.LeftHand!;
            var rr = body.Rig.RightHand!;
            var jump = body.GetState<JumpState>()!;
            notes.Add($"L{(l.Touch ? 'T' : '-')}{(l.IsGrabbing ? 'G' : '-')} R{(rr.Touch ? 'T' : '-')}{(rr.IsGrabbing ? 'G' : '-')} g{(body.IsGrounded ? 1 : 0)} v{body.Rigidbody.Velocity.Length():F1} j{jump.LastImpulse} {jump.LastSurfaceObject?.SceneObject.Name}");
            everyFrame?.Invoke(body);
        }

        return new Replay(body, path, active, notes, finite);
    }

    [Fact]
    public void ProbeStrike()
    {
        var r = Run(HandRecordings.StrikeJump, b => output.WriteLine($"{b.Time.FrameCount} y{b.Transform.Position.Y:F2} vy{b.Rigidbody.Velocity.Y:F2} drag{b.Rigidbody.Drag:F2} g{b.Gravity.Y:F2} {string.Join(",", b.states.Where(s => s.IsCanEnterOrActive).Select(s => s.GetType().Name))} L{b.Rig.LeftHand!.Touch} tot{b.HandTotals}"));
    }

    [Fact]
    public void ProbeClimb()
    {
        Run(HandRecordings.WallClimb, b =>
        {
            if (b.Time.FrameCount is > 205 and < 232)
            {
                var c = b.GetState<ClimbState>()!;
                output.WriteLine($"{b.Time.FrameCount} p{b.Transform.Position} v{b.Rigidbody.Velocity} t{b.HandTotals} L{b.Rig.LeftHand!.Touch}{b.Rig.LeftHand.IsGrabbing} {b.Rig.LeftHand.Transform.Position.Z:F2} R{b.Rig.RightHand!.Touch}{b.Rig.RightHand.IsGrabbing} rel{c.IsReleaseJumping} jv{c.JumpVector}");
            }
        });
    }

    [Fact]
    public void Sweep()
    {
        foreach (var z in new[] { 3.4f, 3.8f, 4.2f })
        {
            foreach (var m in new[] { 1f, 1.1f, 1.2f, 1.3f })
            {
                var r = Run(HandRecordings.StrikeJump, setup: b =>
                {
                    b.Transform.Position = new Vector3(-3f, 0.25f, z);
                    b.GetState<JumpState>()!.correctedJumpImpulseMultiplier = m;
                });
                var end = r.Path[^1];
                output.WriteLine($"z{z} m{m}: end {end.X:F2} {end.Y:F2} {end.Z:F2} max {r.Path.Max(p => p.Y):F2}");
            }
        }
    }

    [Fact]
    public void Probe()
    {
        foreach (var name in HandRecordings.Names)
        {
            var r = Run(name);
            output.WriteLine(name);
            for (var i = 0; i < r.Path.Count; i += 15)
            {
                output.WriteLine($"{i,4} {r.Path[i].X:F2} {r.Path[i].Y:F2} {r.Path[i].Z:F2}  {r.ActiveStates[i]} {r.Notes[i]}");
            }
        }
    }
}

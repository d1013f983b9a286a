using Veltrane.Actors;
using Zoo.Content.Scenes;
using Zoo.Engine;

namespace Zoo.Game.Tests.Actors.Face;

public sealed class FaceZooTests
{
    [Fact]
    public void Zoo_visitors_look_blink_and_speak_without_errors()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Host.Scenes);
        using var log = Log.Capture();
        host.Host.Scenes.LoadScene(SceneCatalog.ZooIndex);
        host.StepFrames(60 * 25);
        var errors = log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).Distinct().ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));

        var registry = host.Scene.FindObjectOfType<EyeTargets>()!;
        Assert.Contains(registry.List, t => t.EyeTargetType == EyeTargetType.Player);
        Assert.Contains(registry.List, t => t.EyeTargetType == EyeTargetType.Pickup);
        var pool = host.Scene.FindObjectOfType<ActorPooling>()!;
        var looked = false;
        pool.ForEachBusyActor(item =>
        {
            var attention = item.ActorBase!.ActorInstaller!.GetModule<AttentionModule>()!;
            looked |= attention.CurrentTarget != null && attention.CurrentTarget != attention.SelfEyeTarget;
        });
        Assert.True(looked);
    }
}

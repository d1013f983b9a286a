/*
 * Plays the tools showcase in a headless host with a fixed seed until its director reports that it
 * is done.
 */
using Zoo.Content.Showcases;
using Zoo.Engine;

namespace Zoo.Game.Tests.Showcases;

/// <summary>The tools showcase played headless: every tool and creature acts through the player's input only.</summary>
public sealed class ToolsShowcaseTests
{
    [Fact]
    public void Every_tool_and_creature_of_the_showcase_acts_through_the_players_input()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost(seed: 1);
        host.LoadScene(ToolsShowcaseScene.Name, scene => ToolsShowcaseScene.Build(scene));
        var director = host.Scene.FindObjectOfType<ToolsShowcaseDirector>()!;
        // The limit is 60 * 240 = 14,400, so a stuck director ends in a failed check that prints
        // its report.
        host.StepUntil(() => director.Done, 60 * 240);

        var report = string.Join(Environment.NewLine, director.Report);
        Assert.True(director.Done, report);
        Assert.True(director.Report.Count >= 10, report);
        // The same count stands on both sides, so ten items need "10 of 10".
        Assert.True(log.Contains($"[ToolsShowcase] done: {director.Report.Count} of {director.Report.Count} items acted"), report);
    }
}

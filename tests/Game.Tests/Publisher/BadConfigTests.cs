/*
 * Starts the SDK with configs whose texts and placements have the wrong JSON type or hold unusable
 * entries, and checks that it still initialises and serves rewarded ads. Missing texts are
 * answered with their key in a NOT FOUND form.
 */
using OrvantaSpace;
using Zoo.Engine;

namespace Zoo.Game.Tests.Publisher;

public sealed class BadConfigTests
{
    [Theory]
    [InlineData("""{"localization":"texts","ads_placements":{"p":1},"ad_internals":{"rewarded_id":"u"}}""")]
    [InlineData("""{"localization":null,"ads_placements":null,"ad_internals":{"rewarded_id":"u"}}""")]
    [InlineData("""{"localization":[null,{"en":"no code"},7],"ads_placements":[null,3,{"placement":"p_on"}],"ad_internals":{"rewarded_id":"u"}}""")]
    public void Broken_texts_and_placements_leave_the_sdk_running_with_no_texts_and_every_placement_allowed(string shipped)
    {
        var outside = new OrvantaOutside();
        outside.Mediation.ShowPanel = false;
        outside.Mediation.InitDelaySeconds = 0f;
        outside.Mediation.LoadDelaySeconds = 0f;
        using var run = new SdkRun();
        using var log = Log.Capture();
        run.Start(run.Environment(null, new InMemoryShipped(shipped), outside: outside));
        Assert.True(run.StepUntilInitialized());

        Assert.Equal("NOT FOUND[gdpr_title]", OrvantaManager.GetLocalizedText("gdpr_title"));
        // In the third config the record for p_on has no status, which must not switch it off
        // either.
        Assert.True(run.StepUntil(() => Orvanta.RewardedAvailable("p_on")));
        Assert.True(Orvanta.RewardedAvailable("rew_QuestScreenItemClaim"));
        // The upper limit keeps a broken config from filling the log, for example by repeating its
        // warnings on each lookup.
        Assert.True(log.Entries.Count(e => e.Level >= LogLevel.Warning && e.Message.Contains("[REMOTECONFIG]", StringComparison.Ordinal)) <= 6);
    }
}

/*
 * Checks how configuration JSON is turned into settings objects and how country and campaign tiers
 * then change the ad timings. The shared helper parses a text with OrvantaJson, fills a target
 * object from its root and gathers the problems reported on the way, so a test can assert on both
 * the values and the errors. The tier tests pass such a filled object on to OrvantaRemoteConfig
 * and read the outcome from its static members, which all of their cases share.
 */
using OrvantaSpace;

namespace Zoo.Game.Tests.Publisher;

public sealed class JsonReadingTests
{
    /// <summary>
    /// Parsing has to succeed here, and the parser's own problem text becomes the failure message;
    /// faults in single members come back in the error list instead. The parsed document is
    /// disposed on return, so the target must not depend on it afterwards.
    /// </summary>
    private static (T Record, List<string> Errors) Read<T>(T target, string json) where T : class
    {
        var errors = new List<string>();
        using var doc = OrvantaJson.TryParseObject(json, out var problem);
        Assert.True(doc is not null, problem);
        OrvantaJson.Populate(target, doc!.RootElement, errors.Add);
        return (target, errors);
    }

    /// <summary>
    /// Covers the lenient conversions: the text "true" fills a bool, the number 5 fills a string,
    /// and a null inside an int list becomes 0 so that the later items keep their positions. A null
    /// member leaves the default, here 35.
    /// </summary>
    [Fact]
    public void Names_ignore_letter_case_unknown_members_are_ignored_and_nulls_keep_the_value()
    {
        var (ads, errors) = Read(new OrvantaAdsConfig(), """
            { "AFTER_START": 12, "Between_Interstitial": null, "unknown": [1, 2], "test_ads": "true",
              "banner_position": 5, "between_interstitial_array": [1, null, 3] }
            """);
        Assert.Empty(errors);
        Assert.Equal(12, ads.after_start);
        Assert.Equal(35, ads.between_interstitial);
        Assert.True(ads.test_ads);
        Assert.Equal("5", ads.banner_position);
        Assert.Equal(new[] { 1, 0, 3 }, ads.between_interstitial_array);
    }

    /// <summary>
    /// In each row after_rewarded follows the faulty member, so reading 50 shows that the reader
    /// went on past the fault, while 30 is the untouched default of after_start. The fourth row has
    /// its fault two levels down, where a string stands in place of a list.
    /// </summary>
    [Theory]
    [InlineData("""{ "after_start": "soon", "after_rewarded": 50 }""", "after_start")]
    [InlineData("""{ "after_start": 1.5, "after_rewarded": 50 }""", "after_start")]
    [InlineData("""{ "after_start": 99999999999, "after_rewarded": 50 }""", "after_start")]
    [InlineData("""{ "additional_time_settings": { "countries": [ { "id": 1, "countries": "de" } ] }, "after_rewarded": 50 }""", "countries")]
    [InlineData("""{ "between_interstitial_array": [1, "x"], "after_rewarded": 50 }""", "between_interstitial_array")]
    public void A_member_that_cannot_be_read_is_reported_and_skipped_while_the_rest_is_read(string json, string member)
    {
        var (ads, errors) = Read(new OrvantaAdsConfig(), json);
        Assert.Contains(errors, e => e.Contains(member, StringComparison.Ordinal));
        Assert.Equal(30, ads.after_start);
        Assert.Equal(50, ads.after_rewarded);
    }

    /// <summary>
    /// The cooldown of 5 is missing from the JSON, so it survives only if the existing object is
    /// filled rather than replaced by a new one.
    /// </summary>
    [Fact]
    public void An_object_already_in_a_member_is_filled_in_place()
    {
        var game = new global::Publisher.RemoteGameConfig { interstisialCooldown = 5 };
        var root = new OrvantaRemoteJSONConfig { game_config = game };
        var (read, errors) = Read(root, """{ "game_config": { "rateUsQuestIndex": 4 } }""");
        Assert.Empty(errors);
        Assert.Same(game, read.game_config);
        Assert.Equal(4, game.rateUsQuestIndex);
        Assert.Equal(5, game.interstisialCooldown);
    }

    [Fact]
    public void Optional_tier_values_have_no_value_when_absent()
    {
        var (settings, errors) = Read(new AdsAdditionalSettings(), """{ "countries": [ { "id": "t", "countries": ["de"], "after_start": 10 } ] }""");
        Assert.Empty(errors);
        var tier = settings.countries!.Single();
        Assert.Equal(10, tier.after_start);
        Assert.Null(tier.after_rewarded);
    }

    /// <summary>
    /// Both tiers list "de", but DE gets 30 and 50: the first match sets after_rewarded, and the 12
    /// of the second tier is not merged in. Values a tier leaves out must be the defaults 30 and
    /// 45, even when an earlier row has changed the static configuration.
    /// </summary>
    [Theory]
    [InlineData("DE", "tier-1", 30, 50)]
    [InlineData("fr", "tier-2", 12, 45)]
    [InlineData("US", "default", 30, 45)]
    [InlineData("", "default", 30, 45)]
    public void The_first_country_tier_that_lists_the_country_wins(string country, string status, int afterStart, int afterRewarded)
    {
        var (settings, _) = Read(new AdsAdditionalSettings(), """
            { "countries": [
                { "id": "tier-1", "countries": ["at", "de"], "after_rewarded": 50 },
                { "id": "tier-2", "countries": ["de", "FR"], "after_start": 12 } ] }
            """);
        OrvantaRemoteConfig.UpdateCountryTimeSettings(settings, country);
        Assert.Equal(status, OrvantaRemoteConfig.statusOfAdsTimeConfig);
        Assert.Equal(afterStart, OrvantaRemoteConfig.adsConfig.after_start);
        Assert.Equal(afterRewarded, OrvantaRemoteConfig.adsConfig.after_rewarded);
    }

    /// <summary>
    /// "SALE" is found within "summer_sale_fb" whatever the letter case. after_start stays 30
    /// because the tier that did not match, which would have set 1, contributes nothing.
    /// </summary>
    [Fact]
    public void A_campaign_tier_matches_a_keyword_inside_the_campaign_and_copies_its_switches()
    {
        var (settings, _) = Read(new AdsAdditionalSettings(), """
            { "campaigns": [
                { "id": "none", "campaigns": ["winter"], "after_start": 1 },
                { "id": "sale", "campaigns": ["SALE"], "between_interstitial": 90, "disable_banner": true } ] }
            """);
        OrvantaRemoteConfig.UpdateCampaignTimeSettings(settings, "summer_sale_fb");
        Assert.Equal("sale", OrvantaRemoteConfig.statusOfAdsTimeConfig);
        Assert.Equal(90, OrvantaRemoteConfig.adsConfig.between_interstitial);
        Assert.Equal(30, OrvantaRemoteConfig.adsConfig.after_start);
        Assert.True(OrvantaRemoteConfig.adsConfig.disable_banner);
        Assert.False(OrvantaRemoteConfig.adsConfig.disable_interstitial);
    }

    /// <summary>
    /// The last two rows are valid JSON whose root is a string or null, so being parseable is not
    /// enough: the root has to be an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"a\":")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    public void Text_that_is_not_a_json_object_is_refused(string text)
    {
        Assert.Null(OrvantaJson.TryParseObject(text, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }
}

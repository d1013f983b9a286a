/*
 * Checks two parts of the SDK that are fed by the shipped config: the cross-promotion list with
 * its icons, and the localized texts. The promotion tests serve icons from a local HTTP server
 * that records its requests, and mostly go through StartWith, which returns once the list is
 * ready; icons, files and the request count are then final. The text tests set the device language
 * on the bridge before the start and look up keys afterwards.
 */
using OrvantaSpace;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Publisher;

public sealed class CrossPromoAndTextsTests
{
    private static byte[] Png() => ImageCodec.EncodePng(Texture2D.Solid(8, 8, new Color(0.2f, 0.6f, 0.9f)));

    /// <summary>
    /// The items go in as ready JSON, joined by commas. The list sits inside an object of the same
    /// name, hence the doubled key and the three closing brackets.
    /// </summary>
    private static string Config(string icons) => """{"cross_promo":{"cross_promo":[""" + icons + "]}}";

    private static string Item(string appId, string icon) => "{\"app_id\":\"" + appId + "\",\"icon\":\"" + icon + "\",\"name\":\"n\",\"sequence\":1}";

    private static OrvantaCrossPromo StartWith(SdkRun run, string shipped, string? endpoint = null)
    {
        run.Start(endpoint, new InMemoryShipped(shipped));
        Assert.True(run.StepUntilInitialized());
        var promo = Assert.IsType<OrvantaCrossPromo>(OrvantaServices.CrossPromo);
        // The list can become ready later than the SDK, as its icons may still be loading, so this
        // is a second wait.
        Assert.True(run.StepUntil(() => promo.crossPromoAvailable, 10));
        return promo;
    }

    [Fact]
    public void Icons_already_on_disk_make_the_list_ready_without_a_request_and_each_item_gets_its_path_and_store_link()
    {
        using var server = new LocalHttpServer(_ => LocalHttpServer.Answer.Bytes(Png()));
        using var run = new SdkRun();
        // The icons are written before the SDK starts, each under its app id, since that is the
        // name by which they are looked up.
        var folder = Path.Combine(run.Paths.PersistentDataPath, OrvantaCrossPromo.FolderName);
        Directory.CreateDirectory(folder);
        foreach (var id in new[] { "com.a", "com.b", "com.c" })
        {
            File.WriteAllBytes(Path.Combine(folder, id + ".png"), Png());
        }

        var promo = StartWith(run, Config(string.Join(",", new[] { "com.a", "com.b", "com.c" }.Select(id => Item(id, server.BaseAddress + "/" + id + ".png")))));

        // The server would have answered with a good image, so an empty request list proves that
        // the files on disk were used.
        Assert.Empty(server.Requests);
        var items = Orvanta.CrossPromoData!.cross_promo!;
        Assert.Equal(3, items.Count);
        // The icon field, which held a web address in the config, now holds the path of the local
        // file.
        Assert.All(items, i => Assert.Equal(Path.Combine(folder, i.app_id + ".png"), i.icon));
        Assert.Equal("https://play.google.com/store/apps/details?id=com.a", items[0].store_url);
        Assert.True(Orvanta.CrosspromoAvailable);
        Assert.Same(promo.GetCrossPromoData(), Orvanta.CrossPromoData);
    }

    [Fact]
    public void Two_items_naming_one_file_share_one_download()
    {
        using var server = new LocalHttpServer(_ => LocalHttpServer.Answer.Bytes(Png()));
        using var run = new SdkRun();
        StartWith(run, Config(Item("com.same", server.BaseAddress + "/1.png") + "," + Item("com.same", server.BaseAddress + "/2.png")));

        // The file is named after the app id and not after the address, so 1.png and 2.png both
        // end up as com.same.png and need one request.
        Assert.Single(server.Requests);
        var items = Orvanta.CrossPromoData!.cross_promo!;
        Assert.All(items, i => Assert.EndsWith("com.same.png", i.icon, StringComparison.Ordinal));
        // Decoding the file shows that a whole image was written.
        Assert.NotNull(ImageCodec.Decode(File.ReadAllBytes(items[0].icon!)));
    }

    /// <summary>
    /// The ids are put into the JSON unescaped, so the third one, two backslashes in the config, is
    /// read as a single backslash between a and b.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("/abs")]
    [InlineData("a\\\\b")]
    [InlineData("..")]
    [InlineData("com.x?y=1")]
    public void An_app_id_that_could_leave_the_folder_or_break_the_link_drops_the_app_with_one_log_line(string appId)
    {
        using var server = new LocalHttpServer(_ => LocalHttpServer.Answer.Bytes(Png()));
        using var run = new SdkRun();
        using var log = Log.Capture();
        StartWith(run, Config(Item(appId, server.BaseAddress + "/x.png") + "," + Item("com.fine", server.BaseAddress + "/ok.png")));

        var items = Orvanta.CrossPromoData!.cross_promo!;
        Assert.Equal("com.fine", Assert.Single(items).app_id);
        Assert.Equal(1, log.Count("unusable id"));
        // The single request is the icon of com.fine; the dropped app must not be downloaded at
        // all. For "../x" a file would have landed one folder above the icons, which the next
        // check rules out.
        Assert.Single(server.Requests);
        Assert.False(File.Exists(Path.Combine(run.Paths.PersistentDataPath, "x.png")));
    }

    [Fact]
    public void An_icon_that_fails_times_out_or_is_no_image_keeps_its_address_and_the_list_still_becomes_ready()
    {
        using var server = new LocalHttpServer(p => p switch
        {
            "/missing.png" => LocalHttpServer.Answer.Text(404, "gone"),
            "/slow.png" => LocalHttpServer.Answer.Slow(Png(), TimeSpan.FromSeconds(5)),
            _ => LocalHttpServer.Answer.Text(200, "<html>not an image</html>"),
        });
        using var run = new SdkRun();
        using var log = Log.Capture();
        // The run is started directly because StartWith has no way to pass an icon timeout.
        run.Start(run.Environment(null, new InMemoryShipped(Config(
            Item("com.missing", server.BaseAddress + "/missing.png") + "," + Item("com.slow", server.BaseAddress + "/slow.png") + ","
            + Item("com.text", server.BaseAddress + "/text.png") + "," + Item("com.plain", "http://example.com/icon.png"))),
            iconTimeout: TimeSpan.FromMilliseconds(300)));
        Assert.True(run.StepUntilInitialized());
        Assert.True(run.StepUntil(() => Orvanta.CrosspromoAvailable, 10));

        var items = Orvanta.CrossPromoData!.cross_promo!;
        Assert.Equal(4, items.Count);
        Assert.All(items, i => Assert.StartsWith("http", i.icon, StringComparison.Ordinal));
        // Nothing may be left on disk, as a leftover file would be taken for a finished icon at
        // the next start.
        Assert.Empty(Directory.GetFiles(Path.Combine(run.Paths.PersistentDataPath, OrvantaCrossPromo.FolderName)));
        Assert.Equal(4, log.Count("cross-promotion icon"));
    }

    [Theory]
    [InlineData("""{"cross_promo":null}""")]
    [InlineData("""{"cross_promo":"nope"}""")]
    [InlineData("""{"cross_promo":{"cross_promo":[]}}""")]
    public void A_missing_or_broken_list_is_never_offered(string shipped)
    {
        using var run = new SdkRun();
        run.Start(null, new InMemoryShipped(shipped));
        Assert.True(run.StepUntilInitialized());
        // There is no ready signal to wait for when the list is never offered, so a few frames
        // give a wrong one time to appear.
        run.Headless.StepFrames(5);

        Assert.False(Orvanta.CrosspromoAvailable);
        Assert.Null(Orvanta.CrossPromoData);
    }

    /// <summary>
    /// The key hello occurs twice and the later record wins, so the tests expect "Hi" and not
    /// "Hello". After JSON parsing the texts end in a backslash and an n, which the lookup has to
    /// turn into a real line break.
    /// </summary>
    private const string Texts = """
        {"localization":[
          {"code":"hello","en":"Hello {1} and {2}\\n","de":"Hallo {1} und {2}\\n","hi":"Namaste {1}"},
          {"code":"hello","en":"Hi {1} and {2}\\n","de":"Servus {1} und {2}\\n","hi":"Namaste {1}"},
          {"code":"only_en","en":"English only"}
        ]}
        """;

    /// <summary>
    /// Polish has no texts, so it falls back to English with a warning. For an unknown language the
    /// code decides: hi finds its text, and xx falls back to English silently. The Hindi text has
    /// no {2}, so the value 5 is simply not used.
    /// </summary>
    [Theory]
    [InlineData("Polish", "pl", "Hi 3 and 5\n", 1)]
    [InlineData("German", "de", "Servus 3 und 5\n", 0)]
    [InlineData("Unknown", "hi", "Namaste 3", 0)]
    [InlineData("Unknown", "xx", "Hi 3 and 5\n", 0)]
    public void Texts_come_in_the_device_language_or_english_with_their_placeholders_filled(string language, string code, string expected, int warnings)
    {
        using var run = new SdkRun();
        run.Bridge.SystemLanguage = language;
        run.Bridge.LanguageCode = code;
        using var log = Log.Capture();
        run.Start(null, new InMemoryShipped(Texts));
        Assert.True(run.StepUntilInitialized());

        Assert.Equal(expected, OrvantaManager.GetLocalizedText("hello", "3", "5"));
        // This key has no German or Hindi text, so those languages fall back to English for it
        // alone.
        Assert.Equal("English only", OrvantaManager.GetLocalizedText("only_en"));
        Assert.Equal(warnings, log.Count("is not supported! Changing to English!"));
    }

    [Fact]
    public void A_missing_value_leaves_its_placeholder_and_a_missing_key_says_so()
    {
        using var run = new SdkRun();
        run.Start(null, new InMemoryShipped(Texts));
        Assert.True(run.StepUntilInitialized());
        var texts = Assert.IsType<OrvantaLocalization>(OrvantaServices.Localization);

        // Placeholders count from 1, so the one value given fills {1} and {2} stays as it is.
        Assert.Equal("Hi 3 and {2}\n", texts.GetLocalizedText("hello", "3"));
        // The flag is checked before and after the failed lookup, to show that a missing value
        // does not set it and a missing key does.
        Assert.False(texts.keyNotFound);
        Assert.Equal("NOT FOUND[nope]", texts.GetLocalizedText("nope"));
        Assert.True(texts.keyNotFound);
        Assert.True(texts.NoLocalizationKey("nope"));
    }
}

/*
 * Checks how the publisher settings are put together from built-in defaults, an optional JSON file
 * and environment variables, where a variable beats the file and the file beats the default. The
 * helper writes the file into a temporary folder of its own, loads the settings while capturing
 * the log, and removes the folder. Values that cannot be used must leave the default in place and
 * produce a warning.
 */
using Publisher;
using Zoo.Engine;

namespace Zoo.Game.Tests.Publisher;

public sealed class PublisherSettingsTests
{
    /// <summary>
    /// A null file text means that no file is written. Variables come only from the given
    /// dictionary, so the machine's real environment cannot affect a result. The caller has to
    /// dispose the returned log capture.
    /// </summary>
    private static (PublisherSettings Settings, LogCapture Log) Load(string? file, Dictionary<string, string>? env = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zoo-publisher-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            if (file is not null)
            {
                File.WriteAllText(Path.Combine(folder, PublisherSettings.FileName), file);
            }

            // Capture has to begin before the load, because the warnings are written during it.
            var log = Log.Capture();
            var settings = PublisherSettings.Load(new DataPaths(folder), name => env is not null && env.TryGetValue(name, out var v) ? v : null);
            return (settings, log);
        }
        finally
        {
            // The folder is gone before the caller sees the settings, so the load must have read
            // all it needs by then.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_settings_the_built_in_server_and_token_are_used()
    {
        var (settings, log) = Load(null);
        using (log)
        {
            Assert.Equal(OrvantaSpace.OrvantaEnvironment.BuiltInEndpoint, settings.Endpoint);
            Assert.Equal(OrvantaSpace.OrvantaEnvironment.BuiltInAppToken, settings.AppToken);
            Assert.Empty(log.Entries);
        }
    }

    [Fact]
    public void The_file_sets_the_server_and_token_and_the_environment_wins()
    {
        const string file = """{ "endpoint": "https://cfg.example/api/", "appToken": "file-token-123456", "requestTimeoutSeconds": 3 }""";
        var (fromFile, log1) = Load(file);
        log1.Dispose();
        Assert.Equal("https://cfg.example/api", fromFile.Endpoint);
        Assert.Equal("file-token-123456", fromFile.AppToken);
        Assert.Equal(TimeSpan.FromSeconds(3), fromFile.RequestTimeout);

        // The same file is loaded again, so the changed endpoint and token can come only from the
        // two variables.
        var (fromEnv, log2) = Load(file, new()
        {
            [PublisherSettings.EndpointVariable] = "http://127.0.0.1:9000",
            [PublisherSettings.AppTokenVariable] = "env-token-abcdef",
        });
        log2.Dispose();
        Assert.Equal("http://127.0.0.1:9000", fromEnv.Endpoint);
        Assert.Equal("env-token-abcdef", fromEnv.AppToken);
    }

    /// <summary>
    /// The number is the count of warnings, one for each unusable value: a wrong scheme plus a
    /// token with blanks and a line break give 2, an address with a user name and password gives 1,
    /// and text that is not JSON gives 1 for the whole file. The defaults, including the 10 second
    /// time-out, must survive in each row.
    /// </summary>
    [Theory]
    [InlineData("""{ "endpoint": "ftp://cfg.example", "appToken": "bad token\r\nX: y" }""", 2)]
    [InlineData("""{ "endpoint": "https://user:pw@cfg.example" }""", 1)]
    [InlineData("""{ "requestTimeoutSeconds": -4 }""", 1)]
    [InlineData("not json at all", 1)]
    [InlineData("""{ "endpoint": 8080, "appToken": { "value": "file-token-123456" } }""", 2)]
    public void Unusable_settings_are_logged_once_each_without_the_token_and_the_defaults_stay(string file, int warnings)
    {
        var (settings, log) = Load(file);
        using (log)
        {
            Assert.Equal(warnings, log.Warnings.Count());
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("bad token", StringComparison.Ordinal));
            Assert.Equal(OrvantaSpace.OrvantaEnvironment.BuiltInEndpoint, settings.Endpoint);
            Assert.Equal(OrvantaSpace.OrvantaEnvironment.BuiltInAppToken, settings.AppToken);
            Assert.Equal(TimeSpan.FromSeconds(10), settings.RequestTimeout);
        }
    }

    /// <summary>
    /// The warning quotes the member as the file spells it, so "AppToken" keeps its capital, and
    /// names the kind of value found there. A null counts as a wrong type too. The value itself
    /// must not appear in the message.
    /// </summary>
    [Theory]
    [InlineData("""{ "endpoint": 8080 }""", "endpoint", "a number")]
    [InlineData("""{ "AppToken": ["file-token-123456"] }""", "AppToken", "a list")]
    [InlineData("""{ "appToken": null }""", "appToken", "null")]
    public void A_member_of_the_wrong_type_is_warned_by_name(string file, string member, string kind)
    {
        var (settings, log) = Load(file);
        using (log)
        {
            var warning = Assert.Single(log.Warnings);
            Assert.Contains($"'{member}'", warning, StringComparison.Ordinal);
            Assert.Contains(kind, warning, StringComparison.Ordinal);
            Assert.DoesNotContain("file-token", warning, StringComparison.Ordinal);
            Assert.Equal(OrvantaSpace.OrvantaEnvironment.BuiltInEndpoint, settings.Endpoint);
        }
    }

    [Fact]
    public void A_directory_in_place_of_the_file_is_warned_once_by_name_and_the_built_in_settings_are_used()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zoo-publisher-settings-" + Guid.NewGuid().ToString("N"));
        // Creates a directory under the settings file's own name, so the path exists but cannot be
        // read as a file.
        Directory.CreateDirectory(Path.Combine(folder, PublisherSettings.FileName));
        try
        {
            using var log = Log.Capture();
            var settings = PublisherSettings.Load(new DataPaths(folder), _ => null);
            var warning = Assert.Single(log.Warnings);
            Assert.Contains(PublisherSettings.FileName, warning, StringComparison.Ordinal);
            Assert.Contains("directory", warning, StringComparison.Ordinal);
            Assert.Equal(OrvantaSpace.OrvantaEnvironment.BuiltInEndpoint, settings.Endpoint);
            Assert.Equal(OrvantaSpace.OrvantaEnvironment.BuiltInAppToken, settings.AppToken);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

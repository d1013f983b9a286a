/*
 * Checks how the data directory is chosen, which paths derive from it and what happens when it
 * cannot be written. Resolve takes the command line first, then the environment value, then the
 * default, and logs a warning for each unusable source it passes over. EnsureCreated then makes
 * the folders, and a host given the paths falls back to read-only settings if that fails. Warnings
 * are counted through a log capture, which has to be opened before the call under test.
 */
namespace Zoo.Engine.Tests.Storage;

public sealed class DataPathsTests
{
    /// <summary>
    /// These are full paths already, so resolving leaves them unchanged and the results can be
    /// compared as plain strings.
    /// </summary>
    private static readonly string ArgDir = Path.Combine(Path.GetTempPath(), "zoo-arg");
    private static readonly string EnvDir = Path.Combine(Path.GetTempPath(), "zoo-env");
    private static readonly string DefaultDir = Path.Combine(Path.GetTempPath(), "zoo-default");

    /// <summary>
    /// The last --data-dir wins when it is repeated, and a following option is not taken as its
    /// value. An empty environment value counts as unset and gives no warning, while blanks or a
    /// null character give one. In the last row both sources are bad, so the default is used after
    /// two warnings.
    /// </summary>
    public static TheoryData<string[], string?, string, int> Sources => new()
    {
        // args, environment value, expected directory, expected warnings
        { new[] { "--data-dir", ArgDir }, EnvDir, ArgDir, 0 },
        { new[] { "--fullscreen", $"--data-dir={ArgDir}" }, EnvDir, ArgDir, 0 },
        { new[] { "--data-dir", ArgDir }, null, ArgDir, 0 },
        { new[] { "--data-dir", "elsewhere", "--data-dir", ArgDir }, null, ArgDir, 0 },
        { Array.Empty<string>(), EnvDir, EnvDir, 0 },
        { new[] { "--other", "value" }, EnvDir, EnvDir, 0 },
        { Array.Empty<string>(), null, DefaultDir, 0 },
        { Array.Empty<string>(), "", DefaultDir, 0 },
        { new[] { "--data-dir" }, EnvDir, EnvDir, 1 },
        { new[] { "--data-dir", "--fullscreen" }, EnvDir, EnvDir, 1 },
        { new[] { "--data-dir=" }, null, DefaultDir, 1 },
        { new[] { "--data-dir", "bad\0path" }, EnvDir, EnvDir, 1 },
        { Array.Empty<string>(), "   ", DefaultDir, 1 },
        { new[] { "--data-dir", "bad\0path" }, "bad\0too", DefaultDir, 2 },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Args_beat_environment_beat_default(string[] args, string? env, string expected, int warnings)
    {
        using var log = Log.Capture();
        var paths = DataPaths.Resolve(args, env, DefaultDir);
        Assert.Equal(expected, paths.DataDirectory);
        Assert.Equal(warnings, log.Warnings.Count());
    }

    [Fact]
    public void Relative_value_resolves_to_a_full_path()
    {
        var paths = DataPaths.Resolve(new[] { "--data-dir", "relative-data" }, null, DefaultDir);
        Assert.Equal(Path.GetFullPath("relative-data"), paths.DataDirectory);
    }

    [Fact]
    public void From_args_prefers_the_command_line()
    {
        Assert.Equal(ArgDir, DataPaths.FromArgs(new[] { "--data-dir", ArgDir }).DataDirectory);
        Assert.EndsWith(DataPaths.DefaultFolderName, DataPaths.DefaultDataDirectory);
    }

    [Fact]
    public void Derived_paths_lie_in_the_data_directory()
    {
        var paths = new DataPaths(ArgDir);
        Assert.Equal(Path.Combine(ArgDir, "persistent"), paths.PersistentDataPath);
        Assert.Equal(Path.Combine(ArgDir, "settings.json"), paths.SettingsFile);
        Assert.Equal(Path.Combine(ArgDir, "zoo.log"), paths.LogFile);
    }

    [Fact]
    public void Ensure_created_makes_the_folders()
    {
        using var folder = new TempFolder();
        var paths = new DataPaths(Path.Combine(folder.Path, "nested", "data"));
        using var log = Log.Capture();

        Assert.True(paths.EnsureCreated());
        Assert.True(paths.IsWritable);
        Assert.True(Directory.Exists(paths.PersistentDataPath));
        // Whatever is done to find out whether the folder is writable must leave no file behind.
        Assert.Empty(Directory.GetFiles(paths.DataDirectory));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Ensure_created_reports_an_unwritable_folder_with_one_warning()
    {
        using var folder = new TempFolder();
        var blocker = folder.File("blocker");
        File.WriteAllText(blocker, "not a folder");
        // The parent is a plain file, so the folder cannot be created whatever rights the user
        // has.
        var paths = new DataPaths(Path.Combine(blocker, "data"));
        using var log = Log.Capture();

        Assert.False(paths.EnsureCreated());
        // The second call fails again but must not repeat the warning, or a caller that retries
        // would flood the log.
        Assert.False(paths.EnsureCreated());
        Assert.False(paths.IsWritable);
        Assert.Contains(paths.DataDirectory, Assert.Single(log.Warnings));
    }

    [Fact]
    public void A_host_on_a_folder_that_cannot_be_written_reads_its_settings_and_keeps_changes_in_memory()
    {
        using var folder = new TempFolder();
        var paths = new DataPaths(folder.Path);
        // The settings are saved while the folder is still usable, so there is a real file to read
        // and its bytes to compare at the end.
        var earlier = new SettingsStore(paths.SettingsFile);
        earlier.SetInt("Nap", 1);
        Assert.True(earlier.Save());
        var before = File.ReadAllBytes(paths.SettingsFile);

        // A file where the persistent folder belongs: the data folder cannot be set up for writing, even by root.
        File.WriteAllText(paths.PersistentDataPath, "in the way");
        using var log = Log.Capture();
        using (var host = new GameHost())
        {
            host.UseStorage(paths);
            Assert.True(host.Settings.IsReadOnly);
            Assert.Equal(1, host.Settings.GetInt("Nap"));
            host.Settings.SetInt("coins", 3);
            // Losing focus and quitting are moments at which a host might save, so both are run
            // before the file is compared.
            host.SetFocus(false);
            host.Quit();
            Assert.Equal(3, host.Settings.GetInt("coins"));
        }

        // Compared only after the host is disposed, so a write during shutdown would be noticed
        // too.
        Assert.Equal(before, File.ReadAllBytes(paths.SettingsFile));
        // The whole episode leaves a single log entry of any level, not one for each change that
        // could not be saved.
        Assert.Contains("this run's changes are kept in memory", Assert.Single(log.Entries).Message, StringComparison.Ordinal);
    }
}

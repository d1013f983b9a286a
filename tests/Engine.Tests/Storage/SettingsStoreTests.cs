/*
 * Checks how a SettingsStore keeps typed values through save and load: the JSON format, the dirty
 * flag, the backup, recovery from damaged files, and the read-only and memory-only modes.
 * Persistence is proved by writing with one store and opening a second on the same path, since a
 * fresh instance can only know what reached the disk. The files live in a TempFolder field, and
 * xUnit builds a new class instance per test, so tests do not see each other's files. Where log
 * output matters, Log.Capture is opened after the setup, so its counts cover the tested step and
 * what follows.
 */
using System.Text;
using System.Text.Json;

namespace Zoo.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// xUnit calls this after each test, so the folder goes away even when an assertion threw.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Evaluated on each use, so the tests need the folder helper to give the same path for the
    /// same name. Backup, temporary and moved-aside files are found by adding a suffix to this
    /// path.
    /// </summary>
    private string SettingsPath => _folder.File("settings.json");

    [Fact]
    public void Every_type_survives_save_and_reload()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("int.one", 1);
        store.SetInt("int.min", int.MinValue);
        store.SetInt("int.max", int.MaxValue);
        store.SetFloat("float.one", 1f);
        store.SetFloat("float.tenth", 0.1f);
        store.SetFloat("float.max", float.MaxValue);
        store.SetFloat("float.tiny", float.Epsilon);
        store.SetFloat("float.negzero", -0f);
        // JSON has no number form for NaN and the infinities, so these three only survive if the
        // store writes them in some other form.
        store.SetFloat("float.nan", float.NaN);
        store.SetFloat("float.inf", float.PositiveInfinity);
        store.SetFloat("float.neginf", float.NegativeInfinity);
        store.SetString("string.empty", "");
        // Quotes, newline, tab and backslash need escaping inside a JSON string; the accent and
        // the emoji, a surrogate pair in UTF-16, test the text encoding.
        store.SetString("string.text", "Zoo \"keeper\"\n\tcafé 🦒 \\ </script>");
        store.SetString("key with spaces and ünïcode", "x");

        using var log = Log.Capture();
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        var loaded = new SettingsStore(SettingsPath);
        // The capture was opened before Save, so this covers the write as well as the load.
        Assert.Empty(log.Warnings);
        // Three ints, eight floats and three strings make 14, so no entry was dropped or merged.
        Assert.Equal(14, loaded.Count);
        Assert.False(loaded.IsDirty);
        Assert.Equal(1, loaded.GetInt("int.one"));
        Assert.Equal(int.MinValue, loaded.GetInt("int.min"));
        Assert.Equal(int.MaxValue, loaded.GetInt("int.max"));
        Assert.Equal(1f, loaded.GetFloat("float.one"));
        Assert.Equal(0.1f, loaded.GetFloat("float.tenth"));
        Assert.Equal(float.MaxValue, loaded.GetFloat("float.max"));
        Assert.Equal(float.Epsilon, loaded.GetFloat("float.tiny"));
        // -0f equals 0f under ==, so the sign has to be tested by itself.
        Assert.True(float.IsNegative(loaded.GetFloat("float.negzero")));
        Assert.True(float.IsNaN(loaded.GetFloat("float.nan")));
        Assert.Equal(float.PositiveInfinity, loaded.GetFloat("float.inf"));
        Assert.Equal(float.NegativeInfinity, loaded.GetFloat("float.neginf"));
        // The fallback differs from the stored empty string, so a lost entry would show up as
        // "default".
        Assert.Equal("", loaded.GetString("string.empty", "default"));
        Assert.Equal("Zoo \"keeper\"\n\tcafé 🦒 \\ </script>", loaded.GetString("string.text"));
        Assert.Equal("x", loaded.GetString("key with spaces and ünïcode"));

        // int 1 and float 1.0 stay distinct after the round trip.
        Assert.Equal(0f, loaded.GetFloat("int.one"));
        Assert.Equal(0, loaded.GetInt("float.one"));
    }

    [Fact]
    public void File_is_readable_typed_json_in_stable_key_order()
    {
        // Both stores get the same three entries in a different order; equal text below means
        // insertion order does not leak into the file.
        var a = new SettingsStore(_folder.File("a.json"));
        a.SetString("zebra", "z");
        a.SetInt("apple", 3);
        a.SetFloat("Mango", 1f);
        a.Save();

        var b = new SettingsStore(_folder.File("b.json"));
        b.SetFloat("Mango", 1f);
        b.SetString("zebra", "z");
        b.SetInt("apple", 3);
        b.Save();

        var text = File.ReadAllText(_folder.File("a.json"));
        Assert.Equal(text, File.ReadAllText(_folder.File("b.json")));
        Assert.Contains("\n", text);

        using var doc = JsonDocument.Parse(text);
        var entries = doc.RootElement.GetProperty("entries").EnumerateArray().ToArray();
        // Keys sort ordinally: 'M' (77) comes before 'a' (97), where a culture-aware sort would
        // put "apple" first.
        Assert.Equal(new[] { "Mango", "apple", "zebra" }, entries.Select(e => e.GetProperty("key").GetString()));
        Assert.Equal(new[] { "float", "int", "string" }, entries.Select(e => e.GetProperty("type").GetString()));
    }

    [Fact]
    public void Each_key_holds_one_type_and_other_types_read_as_default()
    {
        var store = new SettingsStore();
        store.SetInt("k", 7);
        Assert.Equal(7, store.GetInt("k"));
        // A stored int is not converted: asking for a float gives the caller's fallback, not 7f.
        Assert.Equal(-1f, store.GetFloat("k", -1f));
        Assert.Equal("none", store.GetString("k", "none"));

        // Setting another type replaces the entry under the key, which is why Count is still 1
        // after three different setters.
        store.SetFloat("k", 2.5f);
        Assert.Equal(2.5f, store.GetFloat("k"));
        Assert.Equal(-1, store.GetInt("k", -1));

        store.SetString("k", "s");
        Assert.Equal("s", store.GetString("k"));
        Assert.Equal(0f, store.GetFloat("k"));
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal(1, store.Count);

        Assert.Equal(42, store.GetInt("missing", 42));
        Assert.Equal("", store.GetString("missing"));
    }

    [Fact]
    public void Delete_key_delete_all_and_has_key_persist()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("a", 1);
        store.SetFloat("b", 2);
        store.SetString("c", "3");
        Assert.True(store.HasKey("a"));
        // Keys are case-sensitive.
        Assert.False(store.HasKey("A"));

        Assert.True(store.DeleteKey("a"));
        // The return value tells whether something was removed, so deleting the same key again
        // gives false.
        Assert.False(store.DeleteKey("a"));
        Assert.False(store.HasKey("a"));
        store.Save();

        var reloaded = new SettingsStore(SettingsPath);
        Assert.False(reloaded.HasKey("a"));
        Assert.True(reloaded.HasKey("b") && reloaded.HasKey("c"));

        reloaded.DeleteAll();
        // DeleteAll changes memory and raises the dirty flag; the file keeps its entries until the
        // Save below.
        Assert.True(reloaded.IsDirty);
        Assert.False(reloaded.HasKey("b"));
        reloaded.Save();
        Assert.Equal(0, new SettingsStore(SettingsPath).Count);
    }

    [Fact]
    public void Dirty_flag_and_saved_event_follow_changes()
    {
        var store = new SettingsStore(SettingsPath);
        var saved = 0;
        store.Saved += () => saved++;
        Assert.False(store.IsDirty);

        store.SetInt("a", 1);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.Equal(1, saved);

        store.SetInt("a", 1); // same value: nothing to write
        Assert.False(store.IsDirty);
        var written = File.GetLastWriteTimeUtc(SettingsPath);
        // Backdating the file by five minutes makes a rewrite visible, because writing would set
        // the current time. Two quick saves could otherwise carry nearly the same stamp.
        File.SetLastWriteTimeUtc(SettingsPath, written.AddMinutes(-5));
        Assert.True(store.Save());
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(SettingsPath));
        // A save with nothing to write still succeeds and still raises Saved, so the count goes
        // from 1 to 2 though the file was not touched.
        Assert.Equal(2, saved);

        store.SetFloat("a", 1f); // same number, other type: a change
        Assert.True(store.IsDirty);
        // Deleting an absent key must not clear the flag that the type change has just set.
        Assert.False(store.DeleteKey("zzz"));
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Second_save_keeps_the_previous_file_as_backup_and_leaves_no_temporary_file()
    {
        var store = new SettingsStore(SettingsPath);
        store.SetInt("v", 1);
        store.Save();
        store.SetInt("v", 2);
        store.Save();

        Assert.Equal(2, new SettingsStore(SettingsPath).GetInt("v"));
        // The backup has the same format as the main file, so it can be opened as a store of its
        // own; it holds the value from the first save.
        Assert.Equal(1, new SettingsStore(SettingsPath + ".bak").GetInt("v"));
        // Comparing the whole listing also proves that no temporary file remains. The names are
        // sorted because GetFiles promises no order.
        Assert.Equal(new[] { "settings.json", "settings.json.bak" }, Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Each row names a kind of damage and gives a function from the good bytes to the bad ones;
    /// only "truncated" uses its input. The last four are well-formed JSON text, so successful
    /// parsing is not enough to accept a file: the store must also reject a wrong root, a value
    /// that does not fit its type, a string that is not valid Unicode and a repeated key.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Corruptions => new()
    {
        { "truncated", good => good[..(good.Length / 2)] },
        { "zero bytes", _ => new byte[4096] },
        { "garbage", _ => Encoding.UTF8.GetBytes("}{ this is :: not json \u0001\u0002 ]]]") },
        { "empty file", _ => Array.Empty<byte>() },
        { "wrong shape", _ => Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "wrong entry type", _ => Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":[{\"key\":\"v\",\"type\":\"int\",\"value\":\"ten\"}]}") },
        { "lone surrogate", _ => Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":[{\"key\":\"v\",\"type\":\"string\",\"value\":\"\\uD800\"}]}") },
        { "duplicate key", _ => Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":[{\"key\":\"v\",\"type\":\"int\",\"value\":1},{\"key\":\"v\",\"type\":\"int\",\"value\":2}]}") },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Corrupt_file_is_moved_aside_and_the_backup_restored(string kind, Func<byte[], byte[]> corrupt)
    {
        // Two saves are needed, as the backup only appears when a second save replaces an existing
        // file. "name" is set once but written both times, so it must come back from the backup
        // too.
        var store = new SettingsStore(SettingsPath);
        store.SetInt("v", 1);
        store.SetString("name", "first");
        store.Save();
        store.SetInt("v", 2);
        store.Save(); // the main file holds v=2, the backup v=1

        var bad = corrupt(File.ReadAllBytes(SettingsPath));
        File.WriteAllBytes(SettingsPath, bad);

        using var log = Log.Capture();
        var recovered = new SettingsStore(SettingsPath);

        var warning = Assert.Single(log.Warnings);
        // Entries holds the warning and nothing else, so recovery logs no further message at
        // another level.
        Assert.Single(log.Entries);
        Assert.Contains("corrupt", warning);
        // The value 1 can only come from the backup, because the damaged main file held 2.
        Assert.Equal(1, recovered.GetInt("v"));
        Assert.Equal("first", recovered.GetString("name"));
        // The restored values are not in a main file yet, so the store counts as changed and the
        // next Save will write them. The kind is only the failure message.
        Assert.True(recovered.IsDirty, kind);

        // The damaged bytes are kept unchanged under a new name, and the warning gives that name
        // so the user can find them.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), warning);
        Assert.False(File.Exists(SettingsPath));

        // The next save writes a good main file again and the store loads cleanly.
        recovered.SetInt("v", 3);
        Assert.True(recovered.Save());
        var again = new SettingsStore(SettingsPath);
        Assert.Equal(3, again.GetInt("v"));
        // The capture is still open, so one warning in total means that neither the save nor the
        // reload added another.
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Corrupt_file_without_usable_backup_starts_empty_with_one_warning()
    {
        File.WriteAllBytes(SettingsPath, new byte[4096]);
        // The backup is unreadable as well, so there is nothing to restore from.
        File.WriteAllText(SettingsPath + ".bak", "{ broken");

        using var log = Log.Capture();
        var store = new SettingsStore(SettingsPath);

        Assert.Equal(0, store.Count);
        // Two bad files still give a single warning, and it says that the store starts empty.
        Assert.Contains("empty", Assert.Single(log.Warnings));
        Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));

        store.SetInt("v", 5);
        Assert.True(store.Save());
        Assert.Equal(5, new SettingsStore(SettingsPath).GetInt("v"));
    }

    [Fact]
    public void Missing_file_starts_empty_without_warnings()
    {
        // Opened before the constructor, because loading happens there.
        using var log = Log.Capture();
        var store = new SettingsStore(SettingsPath);
        Assert.Equal(0, store.Count);
        Assert.False(store.IsDirty);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Unwritable_folder_warns_once_per_failure_streak_and_keeps_values_in_memory()
    {
        // A regular file where a folder should be blocks writing even for root.
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "not a folder");
        var path = Path.Combine(blocker, "sub", "settings.json");

        using var log = Log.Capture();
        var store = new SettingsStore(path);
        var saved = 0;
        store.Saved += () => saved++;
        store.SetInt("coins", 10);
        store.SetString("name", "Kiki");

        for (var i = 0; i < 3; i++)
        {
            Assert.False(store.Save());
        }

        // Three failed saves give one warning, and constructing the store on the blocked path gave
        // none.
        Assert.Single(log.Warnings);
        Assert.Equal(0, saved);
        // A failed save leaves the store dirty and does not raise Saved, so a later Save tries
        // again with the same values.
        Assert.True(store.IsDirty);
        Assert.Equal(10, store.GetInt("coins"));
        Assert.Equal("Kiki", store.GetString("name"));

        // Once saving works again the next failure is reported afresh.
        File.Delete(blocker);
        // With the blocker gone, Save has to create both missing folders, "blocker" and "sub",
        // before it can write.
        Assert.True(store.Save());
        Assert.Equal(10, new SettingsStore(path).GetInt("coins"));
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "not a folder");
        // Without a new value the store would be clean, and Save would succeed without trying the
        // path.
        store.SetInt("coins", 11);
        Assert.False(store.Save());
        Assert.False(store.Save());
        // Five saves failed in two streaks, 3 and 2, with a success between them; each streak adds
        // one warning.
        Assert.Equal(2, log.Warnings.Count());
    }

    [Fact]
    public void A_backup_that_cannot_be_made_is_logged_once_and_the_saves_land()
    {
        var first = new SettingsStore(SettingsPath);
        first.SetInt("coins", 1);
        Assert.True(first.Save());
        // A folder with the backup's name stands in the way of the backup file, while the main
        // file stays writable.
        Directory.CreateDirectory(SettingsPath + ".bak");

        using var log = Log.Capture();
        var store = new SettingsStore(SettingsPath);
        for (var coins = 2; coins <= 4; coins++)
        {
            store.SetInt("coins", coins);
            Assert.True(store.Save());
            // Read back after each round, so a failed backup must not cost even one of the three
            // saves.
            Assert.Equal(coins, new SettingsStore(SettingsPath).GetInt("coins"));
        }

        Assert.Contains("backup", Assert.Single(log.Warnings), StringComparison.Ordinal);
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside_once_and_the_backup_restored()
    {
        var first = new SettingsStore(SettingsPath);
        first.SetInt("coins", 1);
        first.Save();
        first.SetInt("coins", 2);
        first.Save();
        File.Delete(SettingsPath);
        // Creates the folder under the settings name and a child inside it, so the obstacle is not
        // empty.
        Directory.CreateDirectory(Path.Combine(SettingsPath, "inside"));

        using var log = Log.Capture();
        var store = new SettingsStore(SettingsPath);
        Assert.Equal(1, store.GetInt("coins"));
        store.SetInt("coins", 3);
        Assert.True(store.Save());
        Assert.Equal(3, new SettingsStore(SettingsPath).GetInt("coins"));
        // Loading, saving and loading again share one capture, so the folder is reported on the
        // first load only.
        Assert.Contains("moved it to", Assert.Single(log.Warnings), StringComparison.Ordinal);
        Assert.Single(Directory.GetDirectories(_folder.Path, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_read_only_store_reads_its_file_and_keeps_changes_in_memory_quietly()
    {
        var saved = new SettingsStore(SettingsPath);
        saved.SetInt("quest_done", 1);
        Assert.True(saved.Save());
        var before = File.ReadAllBytes(SettingsPath);

        using var log = Log.Capture();
        var store = new SettingsStore(SettingsPath, readOnly: true);
        Assert.True(store.IsReadOnly);
        Assert.Equal(1, store.GetInt("quest_done"));
        store.SetInt("coins", 5);
        // Save reports false because nothing is written, yet unlike a failed write it logs
        // nothing; the empty Entries below covers both calls.
        Assert.False(store.Save());
        Assert.False(store.Save());
        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void In_memory_store_saves_without_touching_disk()
    {
        var store = new SettingsStore(null);
        store.SetInt("a", 1);
        // With a null path Save has no file to write, but it succeeds and clears the dirty flag
        // like a normal save.
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        Assert.Null(store.FilePath);
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void Throwing_saved_handler_is_logged_and_save_still_succeeds()
    {
        var store = new SettingsStore(SettingsPath);
        store.Saved += () => throw new InvalidOperationException("handler fault");
        store.SetInt("a", 1);

        using var log = Log.Capture();
        // The handler's exception is caught and logged as an error, so it reaches neither the
        // caller nor the result, and the value is on disk.
        Assert.True(store.Save());
        Assert.Contains("handler fault", Assert.Single(log.Errors));
        Assert.Equal(1, new SettingsStore(SettingsPath).GetInt("a"));
    }
}

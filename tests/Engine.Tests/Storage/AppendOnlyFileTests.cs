/*
 * Checks line-by-line appending to files that may be torn, full or blocked by a folder. Each test
 * works on real files in a temporary folder of its own, since xUnit builds a new instance per test
 * and disposes it afterwards.
 */
using System.Text;
using System.Text.Json;

namespace Zoo.Engine.Tests.Storage;

public sealed class AppendOnlyFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_torn_last_line_is_closed_first_and_no_byte_order_mark_is_written()
    {
        var path = _folder.File("events.jsonl");
        var file = new AppendOnlyFile(path, 1024 * 1024);
        file.AppendLine("{\"n\":1}");
        // 0xEF is the first byte of the UTF-8 byte order mark, which would break a reader that
        // parses the first line as JSON.
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);

        // A run killed in the middle of a line.
        File.AppendAllText(path, "{\"n\":2, \"tor", new UTF8Encoding(false));
        file.AppendLine("{\"n\":3}");

        var lines = File.ReadAllLines(path);
        // The torn text stays as a line of its own. Without the newline put in first, the third
        // record would be glued to it and both would be lost.
        Assert.Equal(3, lines.Length);
        Assert.Equal(3, JsonDocument.Parse(lines[2]).RootElement.GetProperty("n").GetInt32());
        Assert.EndsWith("\n", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_file_rotates_to_one_older_copy()
    {
        var path = _folder.File("zoo.log");
        var sink = new FileLogSink(path, maxBytes: 1000);
        // A hundred lines of at least 47 characters need over 4700 bytes, so the file rotates
        // several times and each rotation has to replace the older copy.
        for (var i = 0; i < 100; i++)
        {
            sink.Write(new LogEntry(LogLevel.Info, $"line {i} " + new string('x', 40), DateTime.UtcNow));
        }

        Assert.True(new FileInfo(path).Length <= 1000);
        Assert.True(new FileInfo(path + ".1").Length <= 1000);
        Assert.Equal(new[] { "zoo.log", "zoo.log.1" }, Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order());
        Assert.EndsWith("line 99 " + new string('x', 40), File.ReadAllLines(path)[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside_once_and_the_file_started_anew()
    {
        var path = _folder.File("zoo.log");
        // Creating the inner folder also makes a non-empty folder at the file's own path, so the
        // file cannot be opened until that folder is moved.
        Directory.CreateDirectory(Path.Combine(path, "inside"));
        var moved = new List<string>();
        var file = new AppendOnlyFile(path, 1024, moved.Add);
        file.AppendLine("first");
        file.AppendLine("second");
        Assert.Equal(new[] { "first", "second" }, File.ReadAllLines(path));
        // The callback gets the folder's new path, and only once: the second append finds an
        // ordinary file.
        Assert.StartsWith(path + ".corrupt-", Assert.Single(moved), StringComparison.Ordinal);
        Assert.True(Directory.Exists(moved[0]));
    }
}

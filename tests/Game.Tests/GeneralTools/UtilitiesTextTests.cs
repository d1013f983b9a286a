/*
 * Checks the Utilities helpers for text, checksums, asset paths and type queries against exact
 * values, and its tween builders by running them. Each tween test loads a scene in a HeadlessHost,
 * starts the tween on a fresh transform and then steps the host, since the animation advances with
 * the host's frames. Final poses are compared within a tolerance.
 */
using System.Numerics;
using VLQ;
using Zoo.Engine;

namespace Zoo.Game.Tests.GeneralTools;

public sealed class UtilitiesTextTests
{
    /// <summary>
    /// Units step by 1024, so 1023 stays in bytes and 1536 is 1.5KB. The sign is kept, and
    /// long.MaxValue, one short of 8 * 2^60, rounds to 8EB.
    /// </summary>
    [Theory]
    [InlineData(0L, "0B")]
    [InlineData(1536L, "1.5KB")]
    [InlineData(1023L, "1023B")]
    [InlineData(-1536L, "-1.5KB")]
    [InlineData(-2048L, "-2KB")]
    [InlineData(1048576L * 3, "3MB")]
    [InlineData(long.MaxValue, "8EB")]
    public void Bytes_to_string_uses_binary_units(long bytes, string expected) => Assert.Equal(expected, Utilities.BytesToString(bytes));

    [Fact]
    public void Text_round_trips_through_utf_8_without_a_mark()
    {
        // The dash and the Chinese characters take three bytes each in UTF-8 and the emoji four,
        // so a single-byte encoding would not survive the round trip.
        const string text = "Zoo – 动物园 🐘";
        var bytes = Utilities.GetBytes(text);
        // 0xEF opens the UTF-8 byte order mark; the first byte should belong to the letter Z.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(text, Utilities.GetString(bytes));
    }

    [Fact]
    public void Checksum_of_files()
    {
        // GetTempFileName also creates the file, with zero length, so the first checksum covers no
        // data.
        var path = Path.GetTempFileName();
        try
        {
            Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Utilities.GetMD5ChecksumFromFile(path));
            File.WriteAllText(path, "abc");
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utilities.GetMD5ChecksumFromFile(path));
        }
        finally
        {
            File.Delete(path);
        }

        Assert.Throws<FileNotFoundException>(() => Utilities.GetMD5ChecksumFromFile(path));
    }

    [Fact]
    public void Asset_paths_and_types()
    {
        Assert.Equal("Assets/Models/a.fbx", Utilities.GetAssetLocalPath("/x/Project/Assets/Models/a.fbx"));
        // The cut is made at the last Assets folder, not the first.
        Assert.Equal("Assets/b.png", Utilities.GetAssetLocalPath("/x/Assets/y/Assets/b.png"));
        Assert.Throws<ArgumentException>(() => Utilities.GetAssetLocalPath("/x/y.png"));
        Assert.EndsWith("a.txt", Utilities.GetGlobalAssetPath("a.txt"), StringComparison.Ordinal);

        Assert.Equal(typeof(int), Utilities.GetFirstGenericType(typeof(List<int>)));
        Assert.Throws<ArgumentException>(() => Utilities.GetFirstGenericType(typeof(string)));
        Assert.True(Utilities.ContainsGenericType(typeof(Dictionary<string, int>), typeof(int)));
        Assert.True(Utilities.ImplementsOrInherits(typeof(List<int>), typeof(IEnumerable<int>)));
        Assert.False(Utilities.ImplementsOrInherits(typeof(object), typeof(string)));
    }

    [Fact]
    public void Tremble_makes_three_steps_for_one_swing()
    {
        using var host = new HeadlessHost();
        host.LoadScene("t", _ => { });
        var target = host.CreateObject("t").Transform;

        var sequence = Utilities.DOZTrembleRotate(target, 1f, 10f, 1);

        // One swing consists of three steps lasting 2.3 seconds together. Stepping 2.4 seconds
        // passes the end, by which time the rotation must be back at identity.
        Assert.Equal(0.5f + 1f + 0.8f, sequence.Duration, 4);
        host.StepSeconds(2.4f);
        Assert.True(Quat.Angle(Quaternion.Identity, target.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Jump_ends_at_its_target_with_at_least_one_rise_and_fall()
    {
        using var host = new HeadlessHost();
        host.LoadScene("t", _ => { });
        var target = host.CreateObject("t").Transform;
        var end = new Vector3(4, 1, 2);
        var highest = 0f;

        // Zero jumps are requested, yet one must happen: the end height is 1, so a peak above 2.5
        // can come only from the jump power of 3.
        Utilities.DOJumpLookAt(target, end, 3f, 0, 1f, false);
        for (var i = 0; i < 80; i++)
        {
            host.StepFrame();
            highest = MathF.Max(highest, target.Position.Y);
        }

        Assert.True(Vector3.Distance(end, target.Position) < 0.05f, target.Position.ToString());
        Assert.True(highest > 2.5f);
    }

    [Fact]
    public void Pulse_loops_forever()
    {
        using var host = new HeadlessHost();
        host.LoadScene("t", _ => { });
        var target = host.CreateObject("t").Transform;

        var pulse = Utilities.DOLoopedPulse(target, 1f);
        var smallest = 1f;
        for (var i = 0; i < 600; i++)
        {
            host.StepFrame();
            smallest = MathF.Min(smallest, target.LocalScale.X);
        }

        Assert.True(pulse.IsActive);
        // The lowest scale seen shows the depth of the pulse, a shrink of 5 to 8 percent.
        Assert.InRange(smallest, 0.92f, 0.95f);
    }
}

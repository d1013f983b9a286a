/*
 * Checks how photos are written to numbered files, how the stored number advances, and what a
 * failed save leaves behind. Each test has its own headless host and temporary storage folder, and
 * passes done.Add as the callback to see when and how a save ends.
 */
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.Items;

public sealed class PhotoSaverTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name keeps cases from seeing
    /// each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zoo-photos-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _headless = new();

    public PhotoSaverTests() => _headless.Host.UseStorage(new DataPaths(_dir));

    private GameHost Host => _headless.Host;

    public void Dispose()
    {
        // The host goes first, so that it is no longer using the folder when the folder is
        // deleted.
        _headless.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The ring runs from 0 to 11, so 11 is followed by 0. A stored number outside it restarts at 0
    /// and is not wrapped: 57 gives 0, not the 9 that a remainder by 12 would give.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1)]
    [InlineData(5, 5, 6)]
    [InlineData(11, 11, 0)]
    [InlineData(12, 0, 1)]
    [InlineData(57, 0, 1)]
    [InlineData(-3, 0, 1)]
    public void A_saved_photo_takes_the_stored_number_in_the_ring_and_advances_it(int? stored, int written, int next)
    {
        if (stored is { } count)
        {
            Host.Settings.SetInt(PhotoSaver.PHOTO_COUNT, count);
        }

        var done = new List<bool>();
        PhotoSaver.SaveTextureToFile(Host, Texture2D.Solid(8, 8, Color.White), false, done.Add);

        Assert.Equal([true], done);
        Assert.True(PhotoSaver.TryLoadPhoto(Host, written, out var photo));
        Assert.Equal(8, photo!.Width);
        Assert.InRange(photo.GetPixel(3, 3).R, 0.95f, 1f);
        Assert.Equal(next, PhotoSaver.GetPhotoCount(Host));
    }

    [Fact]
    public void A_render_texture_is_saved_from_its_read_back_after_the_frame()
    {
        var target = new RenderTexture(16, 16);
        var buffer = new CommandBuffer();
        buffer.SetRenderTarget(target);
        buffer.ClearRenderTarget(true, true, new Color(1f, 0f, 0f, 1f));
        RenderWorld.Of(Host).ExecuteCommandBuffer(buffer);
        var done = new List<bool>();

        PhotoSaver.SaveTextureToFile(Host, target, true, done.Add);
        // Unlike the plain texture above, which reports before the call returns, a render texture
        // reports only after a frame has run.
        Assert.Empty(done);
        _headless.StepFrames(1);

        Assert.Equal([true], done);
        var red = PhotoSaver.LoadPhoto(Host, 0)!.GetPixel(8, 8);
        Assert.True(red.R > 0.9f && red.G < 0.1f, $"{red}");
    }

    [Fact]
    public void A_failed_save_reports_false_and_keeps_the_number()
    {
        Host.Settings.SetInt(PhotoSaver.PHOTO_COUNT, 4);
        Directory.CreateDirectory(Host.Paths!.PersistentDataPath);
        // A plain file under the folder's name makes it impossible to create the folder, which
        // forces the first save to fail; the null texture forces the second.
        File.WriteAllText(Path.Combine(Host.Paths.PersistentDataPath, PhotoSaver.FOLDER_NAME), "a file where the folder goes");
        var done = new List<bool>();

        PhotoSaver.SaveTextureToFile(Host, Texture2D.Solid(4, 4, Color.White), false, done.Add);
        PhotoSaver.SaveTextureToFile(Host, null, false, done.Add);

        Assert.Equal([false, false], done);
        Assert.Equal(4, PhotoSaver.GetPhotoCount(Host));
        Assert.False(PhotoSaver.HasPhoto(Host, 4));
    }
}

using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// Keeps the instant camera's photos as JPEG files in a ring of 12 numbered files under the persistent data folder's
/// "Polaroid" folder, the next number in the settings store under "PHOTO_COUNT". The number advances only when a photo
/// was written, so a failed save never skips or overwrites a photo; a stored number outside the ring (a hand-edited
/// or damaged store) is reported once and the ring starts again at 0. Nothing in the game calls these yet.
/// </summary>
public static class PhotoSaver
{
    public const int MAX_PHOTO_COUNT = 12;
    public const string FOLDER_NAME = "Polaroid";
    public const string PHOTO_NAME = "Photo ({0}).jpg";
    public const string PHOTO_COUNT = "PHOTO_COUNT";
    public const int Quality = 95;

    /// <summary>The photo folder, or null when the host keeps no files.</summary>
    public static string? FolderOf(GameHost host) => host.Paths is { } paths ? Path.Combine(paths.PersistentDataPath, FOLDER_NAME) : null;

    /// <summary>The stored next photo number: 0 when the key is missing (then stored) or out of the ring.</summary>
    public static int GetPhotoCount(GameHost host)
    {
        var settings = host.Settings;
        if (!settings.HasKey(PHOTO_COUNT))
        {
            settings.SetInt(PHOTO_COUNT, 0);
            return 0;
        }

        var count = settings.GetInt(PHOTO_COUNT, -1);
        if (count is >= 0 and < MAX_PHOTO_COUNT)
        {
            return count;
        }

        Log.Warning($"[PhotoSaver] The stored photo number {count} is outside 0..{MAX_PHOTO_COUNT - 1}; the photos start again at 0.");
        settings.SetInt(PHOTO_COUNT, 0);
        return 0;
    }

    /// <summary>Stores <paramref name="count"/>, wrapped into the ring of 12.</summary>
    public static void SetPhotoCount(GameHost host, int count) =>
        host.Settings.SetInt(PHOTO_COUNT, ((count % MAX_PHOTO_COUNT) + MAX_PHOTO_COUNT) % MAX_PHOTO_COUNT);

    public static string? PhotoPath(GameHost host, int id) =>
        FolderOf(host) is { } folder ? Path.Combine(folder, string.Format(System.Globalization.CultureInfo.InvariantCulture, PHOTO_NAME, id)) : null;

    public static bool HasPhoto(GameHost host, int photoID) => PhotoPath(host, photoID) is { } path && File.Exists(path);

    /// <summary>The photo's texture, or null when the file is missing, unreadable or no image.</summary>
    public static Texture2D? LoadPhoto(GameHost host, int photoID)
    {
        if (PhotoPath(host, photoID) is not { } path)
        {
            return null;
        }

        try
        {
            return ImageCodec.Decode(File.ReadAllBytes(path), Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PhotoSaver] {path} could not be read: {e.Message}");
            return null;
        }
    }

    public static bool TryLoadPhoto(GameHost host, int photoID, out Texture2D? texture)
    {
        texture = HasPhoto(host, photoID) ? LoadPhoto(host, photoID) : null;
        return texture != null;
    }

    /// <summary>
    /// Writes the texture as the next photo of the ring and calls <paramref name="done"/> with whether it was written.
    /// A plain texture is encoded at once; a render texture is read back after the frame has been drawn (headless, at
    /// the next collected frame), whatever <paramref name="asynchronous"/> says: the main thread cannot wait for the
    /// frame it is in the middle of.
    /// </summary>
    public static void SaveTextureToFile(GameHost host, Texture? source, bool asynchronous, Action<bool>? done)
    {
        _ = asynchronous;
        switch (source)
        {
            case Texture2D { Format: TextureFormat.RGBA32 } plain when !plain.IsDestroyed:
                done?.Invoke(Write(host, plain.GetRawTextureData(), plain.Width, plain.Height));
                break;
            case RenderTexture target when !target.IsDestroyed:
                RenderWorld.Of(host).RequestReadback(target, result =>
                    done?.Invoke(!result.HasError && Write(host, result.Data, result.Width, result.Height)));
                break;
            default:
                done?.Invoke(false);
                break;
        }
    }

    private static bool Write(GameHost host, byte[] rgba, int width, int height)
    {
        var id = GetPhotoCount(host);
        if (PhotoPath(host, id) is not { } path)
        {
            Log.Warning("[PhotoSaver] This run keeps no files; the photo is not saved.");
            return false;
        }

        var bytes = ImageCodec.EncodeJpeg(rgba, width, height, Quality);
        if (bytes.Length == 0)
        {
            Log.Warning($"[PhotoSaver] The {width}x{height} image could not be encoded; the photo is not saved.");
            return false;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PhotoSaver] {path} could not be written: {e.Message}");
            return false;
        }

        SetPhotoCount(host, id + 1);
        return true;
    }
}

using StbImageSharp;
using StbImageWriteSharp;

namespace Zoo.Engine.Rendering;

/// <summary>
/// Decodes PNG and JPEG bytes into textures and encodes textures as PNG and pixels as JPEG. Bytes that are no image of those kinds
/// (or larger than <see cref="MaxSide"/> on a side) give no texture; nothing is thrown at the caller.
/// </summary>
public static class ImageCodec
{
    /// <summary>The largest width or height decoded.</summary>
    public const int MaxSide = 4096;

    /// <summary>Whether the bytes start like a PNG or JPEG file.</summary>
    public static bool LooksLikeImage(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])
        || bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    /// <summary>The image as an RGBA texture (rows bottom to top), or null when the bytes are no PNG or JPEG.</summary>
    public static Texture2D? Decode(byte[] bytes, string name = "Image")
    {
        if (bytes is null || !LooksLikeImage(bytes))
        {
            return null;
        }

        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is not { } header || header.Width <= 0 || header.Height <= 0 || header.Width > MaxSide || header.Height > MaxSide)
            {
                return null;
            }

            var image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var texture = new Texture2D(image.Width, image.Height, TextureFormat.RGBA32, name);
            var data = texture.GetRawTextureData();
            var row = image.Width * 4;
            for (var y = 0; y < image.Height; y++)
            {
                // The file's rows run top to bottom; the texture's bottom to top.
                Buffer.BlockCopy(image.Data, y * row, data, (image.Height - 1 - y) * row, row);
            }

            texture.Apply();
            return texture;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>
    /// RGBA pixels (<paramref name="width"/> × <paramref name="height"/>, bottom row first, as a read-back gives them)
    /// as JPEG file bytes at <paramref name="quality"/> (1-100); empty when the buffer does not hold that many pixels.
    /// </summary>
    public static byte[] EncodeJpeg(byte[] rgba, int width, int height, int quality)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || rgba.Length < width * height * 4)
        {
            return Array.Empty<byte>();
        }

        var row = width * 4;
        var flipped = new byte[row * height];
        for (var y = 0; y < height; y++)
        {
            Buffer.BlockCopy(rgba, y * row, flipped, (height - 1 - y) * row, row);
        }

        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(flipped, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    /// <summary>The texture as PNG file bytes; empty for a texture that is not RGBA.</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Format != TextureFormat.RGBA32 || texture.Width <= 0 || texture.Height <= 0)
        {
            return Array.Empty<byte>();
        }

        var data = texture.GetRawTextureData();
        var row = texture.Width * 4;
        var flipped = new byte[data.Length];
        for (var y = 0; y < texture.Height; y++)
        {
            Buffer.BlockCopy(data, y * row, flipped, (texture.Height - 1 - y) * row, row);
        }

        using var stream = new MemoryStream();
        new ImageWriter().WritePng(flipped, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}

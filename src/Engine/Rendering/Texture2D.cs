namespace Zoo.Engine.Rendering;

/// <summary>
/// A texture whose pixels live in memory (rows bottom to top, 8 bits per channel). Change pixels, then
/// <see cref="Apply"/> to have the backend upload them.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[] _data;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, string name = "Texture")
        : base(width, height, name)
    {
        Format = format;
        _data = new byte[Width * Height * BytesPerPixel(format)];
    }

    public TextureFormat Format { get; }

    public int MipCount => 1;

    public bool IsReadable => true;

    /// <summary>The pixel bytes themselves (not a copy): RGBA per pixel, or one byte per pixel for the one-channel formats.</summary>
    public byte[] GetRawTextureData() => _data;

    public static int BytesPerPixel(TextureFormat format) => format == TextureFormat.RGBA32 ? 4 : 1;

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(int width, int height, Color color, string name = "Solid")
    {
        var t = new Texture2D(width, height, TextureFormat.RGBA32, name);
        t.Fill(color);
        t.Apply();
        return t;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * BytesPerPixel(Format);
        return Format switch
        {
            TextureFormat.RGBA32 => Color.FromBytes(_data[i], _data[i + 1], _data[i + 2], _data[i + 3]),
            TextureFormat.Alpha8 => new Color(1, 1, 1, _data[i] / 255f),
            _ => new Color(_data[i] / 255f, 0, 0, 1),
        };
    }

    /// <summary>Bilinear sample at texture coordinates (0..1, clamped).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var fx = Math.Clamp(u, 0, 1) * (Width - 1);
        var fy = Math.Clamp(v, 0, 1) * (Height - 1);
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        var a = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(a, b, ty);
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var i = (y * Width + x) * BytesPerPixel(Format);
        var (r, g, b, a) = color.ToBytes();
        switch (Format)
        {
            case TextureFormat.RGBA32:
                _data[i] = r;
                _data[i + 1] = g;
                _data[i + 2] = b;
                _data[i + 3] = a;
                break;
            case TextureFormat.Alpha8:
                _data[i] = a;
                break;
            default:
                _data[i] = r;
                break;
        }
    }

    public Color[] GetPixels()
    {
        var result = new Color[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                result[y * Width + x] = GetPixel(x, y);
            }
        }

        return result;
    }

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != Width * Height)
        {
            throw new ArgumentException($"Texture {Name} needs {Width * Height} pixels, got {pixels.Length}.");
        }

        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                SetPixel(x, y, pixels[y * Width + x]);
            }
        }
    }

    /// <summary>Sets every pixel to <paramref name="color"/> (as <see cref="SetPixel"/> would, at memory speed).</summary>
    public void Fill(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        switch (Format)
        {
            case TextureFormat.RGBA32:
                // Bytes in memory order R, G, B, A whatever the machine's byte order.
                System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(_data.AsSpan())
                    .Fill(BitConverter.ToUInt32(stackalloc byte[] { r, g, b, a }));
                break;
            case TextureFormat.Alpha8:
                _data.AsSpan().Fill(a);
                break;
            default:
                _data.AsSpan().Fill(r);
                break;
        }
    }

    /// <summary>Resizes (contents are cleared).</summary>
    public void Reinitialize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _data = new byte[Width * Height * BytesPerPixel(Format)];
        Version++;
    }

    /// <summary>Marks the pixels as changed so the backend uploads them.</summary>
    public void Apply() => Version++;
}

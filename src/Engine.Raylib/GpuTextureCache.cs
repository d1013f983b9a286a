using Raylib_cs;
using ERenderTexture = Zoo.Engine.Rendering.RenderTexture;
using ETexture = Zoo.Engine.Rendering.Texture;
using ETexture2D = Zoo.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Zoo.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures (uploaded bottom row first, so texture coordinate v = 0 is the bottom) and
/// the render targets of render textures.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    private readonly Dictionary<ETexture2D, (RlTexture Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ERenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);

    public RlTexture White { get; private set; }

    public int Count => _textures.Count + _targets.Count;

    public void Load()
    {
        var img = Raylib_cs.Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
    }

    public RlTexture Get(ETexture? texture)
    {
        switch (texture)
        {
            case ETexture2D t2 when !t2.IsDestroyed:
                return GetTexture(t2);
            case ERenderTexture rt when !rt.IsDestroyed:
                return GetTarget(rt).Texture;
            default:
                return White;
        }
    }

    public RenderTexture2D GetTarget(ERenderTexture rt)
    {
        if (_targets.TryGetValue(rt, out var target) && target.Texture.Width == rt.Width && target.Texture.Height == rt.Height)
        {
            return target;
        }

        if (target.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }

        target = Raylib_cs.Raylib.LoadRenderTexture(rt.Width, rt.Height);
        _targets[rt] = target;
        return target;
    }

    public void Dispose()
    {
        foreach (var (t, _) in _textures.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(t);
        }

        foreach (var t in _targets.Values)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(t);
        }

        _textures.Clear();
        _targets.Clear();
        if (White.Id != 0)
        {
            Raylib_cs.Raylib.UnloadTexture(White);
        }
    }

    private unsafe RlTexture GetTexture(ETexture2D t)
    {
        if (_textures.TryGetValue(t, out var entry))
        {
            if (entry.Version == t.Version && entry.Texture.Width == t.Width && entry.Texture.Height == t.Height)
            {
                return entry.Texture;
            }

            if (entry.Texture.Width == t.Width && entry.Texture.Height == t.Height && t.Format == Zoo.Engine.Rendering.TextureFormat.RGBA32)
            {
                // A canvas that changed in place: rewrite the pixels of the same GPU texture.
                fixed (byte* p = t.GetRawTextureData())
                {
                    Raylib_cs.Raylib.UpdateTexture(entry.Texture, p);
                }

                _textures[t] = (entry.Texture, t.Version);
                return entry.Texture;
            }

            Raylib_cs.Raylib.UnloadTexture(entry.Texture);
        }

        var data = t.GetRawTextureData();
        var rgba = data;
        if (t.Format != Zoo.Engine.Rendering.TextureFormat.RGBA32)
        {
            rgba = new byte[t.Width * t.Height * 4];
            for (var i = 0; i < t.Width * t.Height; i++)
            {
                var v = data[i];
                var alphaOnly = t.Format == Zoo.Engine.Rendering.TextureFormat.Alpha8;
                rgba[i * 4] = alphaOnly ? (byte)255 : v;
                rgba[i * 4 + 1] = alphaOnly ? (byte)255 : (byte)0;
                rgba[i * 4 + 2] = alphaOnly ? (byte)255 : (byte)0;
                rgba[i * 4 + 3] = alphaOnly ? v : (byte)255;
            }
        }

        RlTexture tex;
        fixed (byte* p = rgba)
        {
            var img = new Image
            {
                Data = p,
                Width = t.Width,
                Height = t.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }

        Raylib_cs.Raylib.SetTextureFilter(tex, t.FilterMode == Zoo.Engine.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(tex, t.WrapMode == Zoo.Engine.Rendering.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        _textures[t] = (tex, t.Version);
        return tex;
    }
}

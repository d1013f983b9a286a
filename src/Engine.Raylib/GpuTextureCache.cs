using Raylib_cs;
using ERenderTexture = Zoo.Engine.Rendering.RenderTexture;
using ETexture = Zoo.Engine.Rendering.Texture;
using ETexture2D = Zoo.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Zoo.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures (uploaded bottom row first, so texture coordinate v = 0 is the bottom) and
/// the render targets of render textures. Copies of destroyed textures, and texture copies unused for a while
/// (the engine texture still holds the pixels), are freed; a render target goes only with its texture, since
/// what was drawn into it lives on the GPU alone.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    // Five minutes at 60 frames a second: a pooled character out of view or back in its pool keeps its copies until
    // it comes back (freeing them after seconds made the resident memory swing with who was in view), while copies
    // of what is gone for good are freed in the end.
    private const int EvictAfterFrames = 18000;

    private readonly Dictionary<ETexture2D, (RlTexture Texture, int Version, int LastUsed)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ERenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<ETexture2D> _evictTextures = new();
    private readonly List<ERenderTexture> _evictTargets = new();
    private int _frame;

    public RlTexture White { get; private set; }

    public int Count => _textures.Count + _targets.Count;

    public void Load()
    {
        var img = Raylib_cs.Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
    }

    /// <summary>Once a frame, before drawing: every 120 frames, frees the copies of destroyed or long unused textures.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }

        _evictTextures.Clear();
        foreach (var (texture, entry) in _textures)
        {
            if (texture.IsDestroyed || _frame - entry.LastUsed > EvictAfterFrames)
            {
                _evictTextures.Add(texture);
            }
        }

        foreach (var texture in _evictTextures)
        {
            Raylib_cs.Raylib.UnloadTexture(_textures[texture].Texture);
            _textures.Remove(texture);
        }

        _evictTargets.Clear();
        foreach (var target in _targets.Keys)
        {
            if (target.IsDestroyed)
            {
                _evictTargets.Add(target);
            }
        }

        foreach (var target in _evictTargets)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_targets[target]);
            _targets.Remove(target);
        }

        _evictTextures.Clear();
        _evictTargets.Clear();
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
        foreach (var (t, _, _) in _textures.Values)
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
                if (entry.LastUsed != _frame)
                {
                    _textures[t] = entry with { LastUsed = _frame };
                }

                return entry.Texture;
            }

            if (entry.Texture.Width == t.Width && entry.Texture.Height == t.Height && t.Format == Zoo.Engine.Rendering.TextureFormat.RGBA32)
            {
                // A canvas that changed in place: rewrite the pixels of the same GPU texture.
                fixed (byte* p = t.GetRawTextureData())
                {
                    Raylib_cs.Raylib.UpdateTexture(entry.Texture, p);
                }

                _textures[t] = (entry.Texture, t.Version, _frame);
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
        _textures[t] = (tex, t.Version, _frame);
        return tex;
    }
}

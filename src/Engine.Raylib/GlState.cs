using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zoo.Engine.Raylib;

/// <summary>
/// The few GL state calls raylib does not wrap (stencil, depth function, colour mask), called through the GL
/// loader's function pointers that the shipped raylib library exports ("glad_gl..."). Every change flushes
/// raylib's batch first so queued geometry is drawn with the state it was queued under.
/// </summary>
internal sealed unsafe class GlState
{
    public const int Never = 0x0200;
    public const int Less = 0x0201;
    public const int Equal = 0x0202;
    public const int LessEqual = 0x0203;
    public const int Greater = 0x0204;
    public const int NotEqual = 0x0205;
    public const int GreaterEqual = 0x0206;
    public const int Always = 0x0207;
    public const int Keep = 0x1E00;
    public const int Replace = 0x1E01;

    private const int StencilTest = 0x0B90;
    private const int StencilBufferBit = 0x0400;
    private const int DrawFramebuffer = 0x8CA9;
    private const int BackLeft = 0x0402;
    private const int StencilAttachment = 0x1802;
    private const int StencilSize = 0x2217;
    private const int StencilBitsQuery = 0x0D57;

    private delegate* unmanaged<int, int, uint, void> _stencilFunc;
    private delegate* unmanaged<int, int, int, void> _stencilOp;
    private delegate* unmanaged<uint, void> _stencilMask;
    private delegate* unmanaged<int, void> _depthFunc;
    private delegate* unmanaged<byte, byte, byte, byte, void> _colorMask;
    private delegate* unmanaged<int, void> _enable;
    private delegate* unmanaged<int, void> _disable;
    private delegate* unmanaged<int, void> _clear;
    private delegate* unmanaged<int, void> _clearStencil;
    private delegate* unmanaged<int, int, int, int*, void> _framebufferParameter;
    private delegate* unmanaged<int, int*, void> _getIntegerv;
    private delegate* unmanaged<int> _getError;

    /// <summary>Stencil bits of the window's framebuffer (0 when unknown or when the pointers are missing).</summary>
    public int StencilBits { get; private set; }

    public bool Loaded { get; private set; }

    /// <summary>Looks the pointers up; false (nothing is called later) when the library does not export them.</summary>
    public bool Load()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib))
        {
            return false;
        }

        nint P(string name) => NativeLibrary.TryGetExport(lib, name, out var cell) ? *(nint*)cell : 0;
        _stencilFunc = (delegate* unmanaged<int, int, uint, void>)P("glad_glStencilFunc");
        _stencilOp = (delegate* unmanaged<int, int, int, void>)P("glad_glStencilOp");
        _stencilMask = (delegate* unmanaged<uint, void>)P("glad_glStencilMask");
        _depthFunc = (delegate* unmanaged<int, void>)P("glad_glDepthFunc");
        _colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)P("glad_glColorMask");
        _enable = (delegate* unmanaged<int, void>)P("glad_glEnable");
        _disable = (delegate* unmanaged<int, void>)P("glad_glDisable");
        _clear = (delegate* unmanaged<int, void>)P("glad_glClear");
        _clearStencil = (delegate* unmanaged<int, void>)P("glad_glClearStencil");
        _framebufferParameter = (delegate* unmanaged<int, int, int, int*, void>)P("glad_glGetFramebufferAttachmentParameteriv");
        _getIntegerv = (delegate* unmanaged<int, int*, void>)P("glad_glGetIntegerv");
        _getError = (delegate* unmanaged<int>)P("glad_glGetError");
        Loaded = _stencilFunc != null && _stencilOp != null && _stencilMask != null && _depthFunc != null && _colorMask != null
            && _enable != null && _disable != null && _clear != null && _clearStencil != null;
        if (Loaded)
        {
            StencilBits = QueryStencilBits();
        }

        return Loaded;
    }

    public void BeginStencil()
    {
        Rlgl.DrawRenderBatchActive();
        _enable(StencilTest);
        _stencilMask(0xFF);
        _clearStencil(0);
        _clear(StencilBufferBit);
    }

    public void EndStencil()
    {
        Rlgl.DrawRenderBatchActive();
        _stencilFunc(Always, 0, 0xFF);
        _stencilOp(Keep, Keep, Keep);
        _disable(StencilTest);
        _depthFunc(LessEqual);
        _colorMask(1, 1, 1, 1);
    }

    /// <summary>Stencil comparison with a reference, what to do on pass, depth function and whether colour is written.</summary>
    public void Set(int stencilFunc, int reference, int passOp, int depthFunc, bool colour)
    {
        Rlgl.DrawRenderBatchActive();
        _stencilFunc(stencilFunc, reference, 0xFF);
        _stencilOp(Keep, Keep, passOp);
        _depthFunc(depthFunc);
        var c = (byte)(colour ? 1 : 0);
        _colorMask(c, c, c, c);
    }

    /// <summary>Depth function only (for drawing without a stencil).</summary>
    public void SetDepth(int depthFunc)
    {
        Rlgl.DrawRenderBatchActive();
        _depthFunc(depthFunc);
    }

    /// <summary>The GL depth function of a comparison in the graphics APIs' numbering (1 never .. 8 always).</summary>
    public static int DepthFunc(float zTest) => (int)zTest switch
    {
        1 => Never,
        2 => Less,
        3 => Equal,
        4 => LessEqual,
        5 => Greater,
        6 => NotEqual,
        7 => GreaterEqual,
        8 => Always,
        _ => LessEqual,
    };

    private int QueryStencilBits()
    {
        var bits = 0;
        if (_framebufferParameter != null)
        {
            _framebufferParameter(DrawFramebuffer, StencilAttachment, StencilSize, &bits);
            if (_getError != null && _getError() != 0)
            {
                bits = 0;
                _framebufferParameter(DrawFramebuffer, BackLeft, StencilSize, &bits);
            }
        }

        if (bits == 0 && _getIntegerv != null)
        {
            _getIntegerv(StencilBitsQuery, &bits);
        }

        if (_getError != null)
        {
            for (var i = 0; i < 16 && _getError() != 0; i++)
            {
            }
        }

        return bits;
    }
}

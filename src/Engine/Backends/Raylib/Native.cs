using System.Runtime.InteropServices;
using System.Text;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// The few OpenGL, GLX and Xlib calls Raylib does not wrap: multisampled framebuffers and their resolve,
/// what the driver says about graphics memory, and a check that an X display can be opened before
/// Raylib tries. GL entry points are looked up once the context exists; on a machine without libGL the
/// features that need them are simply off. Window thread only.
/// </summary>
static unsafe class Native
{
    const string LibGL = "libGL.so.1";
    const string LibX11 = "libX11.so.6";

    public const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9;
    public const uint GL_RENDERBUFFER = 0x8D41, GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_STENCIL_ATTACHMENT = 0x821A;
    public const uint GL_RGBA8 = 0x8058, GL_DEPTH24_STENCIL8 = 0x88F0, GL_FRAMEBUFFER_COMPLETE = 0x8CD5;
    public const uint GL_COLOR_BUFFER_BIT = 0x4000, GL_DEPTH_BUFFER_BIT = 0x100, GL_NEAREST = 0x2600, GL_NONE = 0;
    const uint GL_VENDOR = 0x1F00, GL_RENDERER = 0x1F01, GL_VERSION = 0x1F02, GL_EXTENSIONS = 0x1F03;
    const uint GL_NUM_EXTENSIONS = 0x821D, GL_MAX_SAMPLES = 0x8D57;
    const uint GPU_MEMORY_INFO_TOTAL_AVAILABLE_MEMORY_NVX = 0x9048, VBO_FREE_MEMORY_ATI = 0x87FB;
    const int GLX_RENDERER_VIDEO_MEMORY_MESA = 0x8187;

    [DllImport(LibGL, EntryPoint = "glXGetProcAddressARB")] static extern nint GetProcAddress(byte* name);
    [DllImport(LibX11, EntryPoint = "XOpenDisplay")] static extern nint XOpenDisplay(byte* name);
    [DllImport(LibX11, EntryPoint = "XCloseDisplay")] static extern int XCloseDisplay(nint display);

    static delegate* unmanaged<uint, byte*> _getString;
    static delegate* unmanaged<uint, uint, byte*> _getStringi;
    static delegate* unmanaged<uint, int*, void> _getIntegerv;
    static delegate* unmanaged<uint, void> _clear;
    static delegate* unmanaged<void> _finish;
    static delegate* unmanaged<int, uint*, void> _genFramebuffers, _deleteFramebuffers, _genRenderbuffers, _deleteRenderbuffers;
    static delegate* unmanaged<uint, uint, void> _bindFramebuffer, _bindRenderbuffer;
    static delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    static delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    static delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    static delegate* unmanaged<uint, void> _drawBuffer, _readBuffer;
    static delegate* unmanaged<int, uint*, int> _queryRendererMesa;
    static delegate* unmanaged<uint, uint, void> _bindTexture;
    static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    static bool _loaded;

    /// <summary>
    /// Opens a connection to the X display (0 when this is not an X11 system, or when it fails: then with the
    /// reason). The caller keeps it open until its window exists and then closes it with
    /// <see cref="CloseX11"/>: an X server resets when its last client leaves, and a window being made during
    /// that reset fails inside GLFW (or brings the process down).
    /// </summary>
    public static nint OpenX11(string display, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return 0;
        try
        {
            var name = Encoding.UTF8.GetBytes(display + "\0");
            nint handle;
            fixed (byte* p = name) handle = XOpenDisplay(p);
            if (handle == 0) problem = $"the X display '{display}' cannot be opened";
            return handle;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "libX11 is not installed";
            return 0;
        }
    }

    public static void CloseX11(nint handle)
    {
        if (handle != 0) XCloseDisplay(handle);
    }

    /// <summary>Looks the GL entry points up; call once the context exists. False when libGL is not there.</summary>
    public static bool Load()
    {
        if (_loaded) return _getString != null;
        _loaded = true;
        try
        {
            _getString = (delegate* unmanaged<uint, byte*>)Proc("glGetString");
            _getStringi = (delegate* unmanaged<uint, uint, byte*>)Proc("glGetStringi");
            _getIntegerv = (delegate* unmanaged<uint, int*, void>)Proc("glGetIntegerv");
            _clear = (delegate* unmanaged<uint, void>)Proc("glClear");
            _finish = (delegate* unmanaged<void>)Proc("glFinish");
            _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenFramebuffers");
            _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteFramebuffers");
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenRenderbuffers");
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteRenderbuffers");
            _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindFramebuffer");
            _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindRenderbuffer");
            _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Proc("glRenderbufferStorageMultisample");
            _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Proc("glFramebufferRenderbuffer");
            _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Proc("glCheckFramebufferStatus");
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Proc("glBlitFramebuffer");
            _drawBuffer = (delegate* unmanaged<uint, void>)Proc("glDrawBuffer");
            _readBuffer = (delegate* unmanaged<uint, void>)Proc("glReadBuffer");
            _queryRendererMesa = (delegate* unmanaged<int, uint*, int>)Proc("glXQueryCurrentRendererIntegerMESA");
            _bindTexture = (delegate* unmanaged<uint, uint, void>)Proc("glBindTexture");
            _texParameteri = (delegate* unmanaged<uint, uint, int, void>)Proc("glTexParameteri");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _getString = null;
        }
        return _getString != null;
    }

    static nint Proc(string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return GetProcAddress(p);
    }

    public static bool CanMultisample => _genFramebuffers != null && _renderbufferStorageMultisample != null && _blitFramebuffer != null && _checkFramebufferStatus != null;

    public static string Describe()
    {
        if (_getString == null) return "unknown OpenGL";
        return $"OpenGL {Str(_getString(GL_VERSION))} ({Str(_getString(GL_RENDERER))}, {Str(_getString(GL_VENDOR))})";
    }

    /// <summary>
    /// Whether OpenGL is drawn by the processor (Mesa's llvmpipe or softpipe, SwiftShader), where every extra
    /// sample of multisampling costs nearly as much as a pixel.
    /// </summary>
    public static bool SoftwareRenderer()
    {
        if (_getString == null) return false;
        var renderer = Str(_getString(GL_RENDERER));
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
               || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase) || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);
    }

    public static int MaxSamples()
    {
        if (_getIntegerv == null) return 0;
        var n = 0;
        _getIntegerv(GL_MAX_SAMPLES, &n);
        return n;
    }

    /// <summary>Graphics memory in MB as the driver tells it (NVIDIA, AMD or Mesa), else null.</summary>
    public static int? GraphicsMemoryMB()
    {
        if (_getIntegerv == null) return null;
        if (HasExtension("GL_NVX_gpu_memory_info"))
        {
            var kb = 0;
            _getIntegerv(GPU_MEMORY_INFO_TOTAL_AVAILABLE_MEMORY_NVX, &kb);
            if (kb > 0) return kb / 1024;
        }
        if (HasExtension("GL_ATI_meminfo"))
        {
            var info = stackalloc int[4];
            _getIntegerv(VBO_FREE_MEMORY_ATI, info);
            if (info[0] > 0) return info[0] / 1024;
        }
        if (_queryRendererMesa != null)
        {
            uint mb = 0;
            if (_queryRendererMesa(GLX_RENDERER_VIDEO_MEMORY_MESA, &mb) != 0 && mb > 0) return (int)Math.Min(mb, int.MaxValue);
        }
        return null;
    }

    static bool HasExtension(string name)
    {
        var count = 0;
        if (_getStringi != null)
        {
            _getIntegerv(GL_NUM_EXTENSIONS, &count);
            for (uint i = 0; i < count; i++)
                if (Str(_getStringi(GL_EXTENSIONS, i)) == name) return true;
            return false;
        }
        return (" " + Str(_getString(GL_EXTENSIONS)) + " ").Contains(" " + name + " ", StringComparison.Ordinal);
    }

    static string Str(byte* s) => s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";

    /// <summary>Waits until the driver has carried out everything sent so far.</summary>
    public static void Finish()
    {
        if (_finish != null) _finish();
    }

    public static void ClearDepth()
    {
        if (_clear != null) _clear(GL_DEPTH_BUFFER_BIT);
    }

    /// <summary>A framebuffer with multisampled colour and depth renderbuffers; fbo 0 when it cannot be made.</summary>
    public static (uint Fbo, uint Color, uint Depth) CreateMultisampleTarget(int width, int height, int samples)
    {
        if (!CanMultisample) return default;
        uint fbo, color, depth;
        _genFramebuffers(1, &fbo);
        _bindFramebuffer(GL_FRAMEBUFFER, fbo);
        _genRenderbuffers(1, &color);
        _bindRenderbuffer(GL_RENDERBUFFER, color);
        _renderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_RGBA8, width, height);
        _framebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, color);
        _genRenderbuffers(1, &depth);
        _bindRenderbuffer(GL_RENDERBUFFER, depth);
        _renderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_DEPTH24_STENCIL8, width, height);
        _framebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_STENCIL_ATTACHMENT, GL_RENDERBUFFER, depth);
        var complete = _checkFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        _bindRenderbuffer(GL_RENDERBUFFER, 0);
        _bindFramebuffer(GL_FRAMEBUFFER, 0);
        if (complete) return (fbo, color, depth);
        DeleteMultisampleTarget(fbo, color, depth);
        return default;
    }

    public static void DeleteMultisampleTarget(uint fbo, uint color, uint depth)
    {
        if (_deleteFramebuffers == null) return;
        if (fbo != 0) _deleteFramebuffers(1, &fbo);
        if (color != 0) _deleteRenderbuffers(1, &color);
        if (depth != 0) _deleteRenderbuffers(1, &depth);
    }

    /// <summary>Copies (and for a multisampled source, resolves) the colour of one framebuffer into another.</summary>
    public static void Resolve(uint from, uint to, int width, int height)
    {
        _bindFramebuffer(GL_READ_FRAMEBUFFER, from);
        _bindFramebuffer(GL_DRAW_FRAMEBUFFER, to);
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        _bindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    /// <summary>Copies a rectangle of one framebuffer's depth into the same place of another's (same size and format).</summary>
    public static void CopyDepth(uint from, uint to, int x, int y, int width, int height)
    {
        _bindFramebuffer(GL_READ_FRAMEBUFFER, from);
        _bindFramebuffer(GL_DRAW_FRAMEBUFFER, to);
        _blitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, GL_DEPTH_BUFFER_BIT, GL_NEAREST);
        _bindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    /// <summary>
    /// Makes a depth texture answer shadow lookups: each sample compares the depth given with the texture's and
    /// blends the answers of the 2×2 texels around it (filtered shadow edges for the price of one lookup).
    /// False when the calls are not there.
    /// </summary>
    public static bool CompareDepth(uint texture)
    {
        const uint GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_LINEAR = 0x2601;
        const uint GL_TEXTURE_COMPARE_MODE = 0x884C, GL_TEXTURE_COMPARE_FUNC = 0x884D, GL_COMPARE_REF_TO_TEXTURE = 0x884E, GL_LEQUAL = 0x0203;
        if (_bindTexture == null || _texParameteri == null) return false;
        _bindTexture(GL_TEXTURE_2D, texture);
        _texParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, (int)GL_LINEAR);
        _texParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, (int)GL_LINEAR);
        _texParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_MODE, (int)GL_COMPARE_REF_TO_TEXTURE);
        _texParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_FUNC, (int)GL_LEQUAL);
        _bindTexture(GL_TEXTURE_2D, 0);
        return true;
    }

    /// <summary>Tells a depth-only framebuffer (bound now) that it has no colour to draw or read.</summary>
    public static void NoColorBuffers(uint fbo)
    {
        if (_bindFramebuffer == null || _drawBuffer == null) return;
        _bindFramebuffer(GL_FRAMEBUFFER, fbo);
        _drawBuffer(GL_NONE);
        _readBuffer(GL_NONE);
        _bindFramebuffer(GL_FRAMEBUFFER, 0);
    }
}

/*
 * Begin binds and clears an off-screen multisampled framebuffer, the caller draws its views, and
 * End copies the result into the window's framebuffer 0. Load fetches the GL entry points once,
 * and Ensure keeps one framebuffer that matches the wanted size and sample count. This state is
 * static and tied to the GL context, so Begin and End need a thread where that context is current.
 * When Begin does not set the frame up, Active stays false, End does nothing and the views go
 * straight to the window.
 */
using System.Runtime.InteropServices;
using Bantaro.Platform;
using Raylib_cs;

namespace Bantaro.Desktop.Render3D;

/// <summary>
/// Anti-aliasing of the window's 3D views: they are drawn into a multisampled frame of the window's size,
/// which is then resolved into the window before the interface is drawn on top. The sample count follows
/// <see cref="QualitySettings.antiAliasing"/> from frame to frame, so a change in the settings shows at once.
/// </summary>
public static unsafe class Multisampling
{
    private const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41;
    private const uint GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_ATTACHMENT = 0x8D00, GL_RGBA8 = 0x8058, GL_DEPTH_COMPONENT24 = 0x81A6;
    private const uint GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600, GL_FRAMEBUFFER_COMPLETE = 0x8CD5, GL_RENDERER = 0x1F01, GL_MAX_SAMPLES = 0x8D57;

    /// <summary>
    /// _loaded means the lookup was tried, not that it worked. _unavailable is never reset, so a
    /// failed lookup or an incomplete framebuffer turns multisampling off for the rest of the run.
    /// </summary>
    private static bool _loaded, _unavailable;
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers, _deleteFramebuffers, _genRenderbuffers, _deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> _bindFramebuffer, _bindRenderbuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private static delegate* unmanaged<uint, int*, void> _getIntegerv;

    /// <summary>
    /// An _fbo of 0 means no framebuffer exists; the size and sample count below count for
    /// something only while it is not 0.
    /// </summary>
    private static uint _fbo, _color, _depth;
    private static int _w, _h, _samples;

    /// <summary>True while the window's views are being drawn into the multisampled frame.</summary>
    public static bool Active { get; private set; }

    /// <summary>
    /// On a system without this library the call throws DllNotFoundException, which Load turns into
    /// drawing without anti-aliasing.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GetString(uint name);

    /// <summary>The GL renderer's name, or "" when it cannot be asked (call with a window open).</summary>
    public static string RendererName()
    {
        // A null pointer from GL ends up as "" too, which IsSoftware counts as a software
        // renderer.
        try { return Marshal.PtrToStringAnsi(GetString(GL_RENDERER)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>Renderers that draw on the processor, where every extra sample costs frame time.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Length == 0 || renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    private static bool Load()
    {
        // Later calls reuse the first outcome, so a failed lookup is logged once and not repeated
        // each frame.
        if (_loaded) return !_unavailable;
        _loaded = true;
        try
        {
            // A missing function becomes an exception, so one catch handles it like a missing
            // library. Pointers fetched before it stay set but go unused, as Load then returns
            // false.
            IntPtr P(string n) { var p = GetProcAddress(n); if (p == IntPtr.Zero) throw new EntryPointNotFoundException(n); return p; }
            _genFramebuffers = (delegate* unmanaged<int, uint*, void>)P("glGenFramebuffers");
            _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)P("glDeleteFramebuffers");
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("glGenRenderbuffers");
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("glDeleteRenderbuffers");
            _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)P("glBindFramebuffer");
            _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)P("glBindRenderbuffer");
            _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)P("glRenderbufferStorageMultisample");
            _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)P("glFramebufferRenderbuffer");
            _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)P("glCheckFramebufferStatus");
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)P("glBlitFramebuffer");
            _getIntegerv = (delegate* unmanaged<uint, int*, void>)P("glGetIntegerv");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            Log.Warning($"Render3D: multisampling is not available here ({e.Message}); drawing without anti-aliasing.");
        }
        return !_unavailable;
    }

    /// <summary>Starts drawing the window's views into the multisampled frame when anti-aliasing is on.</summary>
    public static void Begin(int width, int height, Raylib_cs.Color background)
    {
        Active = false;
        int samples = QualitySettings.antiAliasing;
        // The setting is tested before Load, so nothing is looked up while anti-aliasing is off.
        // Release frees a frame left from an earlier setting.
        if (samples < 2 || !Load()) { Release(); return; }
        if (width <= 0 || height <= 0) return; // a minimised window: nothing to draw into this frame
        if (!Ensure(width, height, samples)) return;
        // Sends out what raylib has batched so far, so that it lands in the framebuffer bound
        // until now and not in this one.
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(GL_FRAMEBUFFER, _fbo);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        Rlgl.ClearScreenBuffers();
        Active = true;
    }

    /// <summary>Resolves the multisampled frame into the window.</summary>
    public static void End()
    {
        if (!Active) return;
        Active = false;
        // Shapes still waiting in raylib's batch must reach the multisampled frame before it is
        // copied.
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(GL_READ_FRAMEBUFFER, _fbo);
        _bindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        // Source and destination are equal in size, as GL requires when resolving samples. Colour
        // alone is copied, so the window's depth buffer receives nothing from these views.
        _blitFramebuffer(0, 0, _w, _h, 0, 0, _w, _h, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        _bindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    /// <summary>
    /// Makes the framebuffer fit the request, or returns false. The count is capped by the driver's
    /// limit: 8 wanted with a limit of 4 gives 4, and a limit below 2 gives no multisampling.
    /// </summary>
    private static bool Ensure(int width, int height, int samples)
    {
        int max = 0;
        _getIntegerv(GL_MAX_SAMPLES, &max);
        samples = Math.Min(samples, Math.Max(max, 0));
        if (samples < 2) { Release(); return false; }
        // _samples holds the capped count, so a request above the driver's limit still matches
        // here and does not rebuild the frame every time.
        if (_fbo != 0 && _w == width && _h == height && _samples == samples) return true;
        Release();
        uint fbo, color, depth;
        _genFramebuffers(1, &fbo);
        _genRenderbuffers(1, &color);
        _genRenderbuffers(1, &depth);
        _bindRenderbuffer(GL_RENDERBUFFER, color);
        _renderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_RGBA8, width, height);
        _bindRenderbuffer(GL_RENDERBUFFER, depth);
        _renderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_DEPTH_COMPONENT24, width, height);
        _bindRenderbuffer(GL_RENDERBUFFER, 0);
        _bindFramebuffer(GL_FRAMEBUFFER, fbo);
        _framebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, color);
        _framebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_ATTACHMENT, GL_RENDERBUFFER, depth);
        bool complete = _checkFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        _bindFramebuffer(GL_FRAMEBUFFER, 0);
        (_fbo, _color, _depth, _w, _h, _samples) = (fbo, color, depth, width, height, samples);
        if (complete) return true;
        Log.Warning($"Render3D: a {samples}x multisampled frame of {width} x {height} cannot be made here; drawing without anti-aliasing.");
        // The fields already hold the new objects, so this frees the incomplete framebuffer and
        // its renderbuffers.
        Release();
        _unavailable = true;
        return false;
    }

    /// <summary>
    /// Does nothing when no framebuffer exists, so Begin may call it every frame while
    /// anti-aliasing is off.
    /// </summary>
    private static void Release()
    {
        if (_fbo == 0) return;
        // GL wants pointers to the names, and the address of a local can be taken without pinning,
        // unlike that of a static field.
        uint fbo = _fbo, color = _color, depth = _depth;
        _deleteFramebuffers(1, &fbo);
        _deleteRenderbuffers(1, &color);
        _deleteRenderbuffers(1, &depth);
        _fbo = _color = _depth = 0;
    }
}

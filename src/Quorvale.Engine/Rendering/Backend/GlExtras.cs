/*
 * Resolves a handful of OpenGL entry points by name at run time and calls them through unmanaged
 * function pointers. Load must run first, with a GL context current, and return true: it fills the
 * static pointers that GetInteger, CreateRenderbuffer, DeleteRenderbuffer and Blit call without
 * checking them. RendererName does not depend on Load, since it does its own lookup on each call.
 * Both get their name-to-address function from Loader, which picks the platform's GL library. Blit
 * passes the same rectangle as source and destination, so it copies colour without scaling.
 */
using System.Runtime.InteropServices;

namespace Quorvale.Engine.Rendering.Backend;

/// <summary>
/// The few OpenGL calls the native library does not wrap (multisampled render buffers and
/// a framebuffer blit), looked up from the platform's GL loader for the current context.
/// When a lookup fails the backend simply draws without multisampling.
/// </summary>
internal static unsafe class GlExtras
{
    public const int Renderbuffer = 0x8D41;
    public const int Rgba8 = 0x8058;
    public const int DepthComponent24 = 0x81A6;
    public const int MaxSamples = 0x8D57;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const int ColourBufferBit = 0x4000;
    public const int Nearest = 0x2600;

    /// <summary>
    /// Records that a lookup was attempted, not that it succeeded; Available holds the outcome.
    /// </summary>
    private static bool _tried;
    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;

    public static bool Available { get; private set; }

    /// <summary>Looks the functions up once; needs a current GL context.</summary>
    public static bool Load()
    {
        if (_tried)
        {
            return Available;
        }
        // Set before the lookup, so a failure is remembered too and later calls return false
        // without searching the libraries again.
        _tried = true;
        try
        {
            Func<string, IntPtr>? lookup = Loader();
            if (lookup == null)
            {
                // Available still has its initial false here, so later calls give the same answer.
                return false;
            }
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookup("glGenRenderbuffers");
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteRenderbuffers");
            _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)lookup("glBindRenderbuffer");
            _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)lookup("glRenderbufferStorageMultisample");
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)lookup("glBlitFramebuffer");
            _getIntegerv = (delegate* unmanaged<int, int*, void>)lookup("glGetIntegerv");
            // All or nothing: a single null pointer keeps the whole set unavailable, because the
            // wrappers below use them without a null test.
            Available = _genRenderbuffers != null && _deleteRenderbuffers != null && _bindRenderbuffer != null
                && _renderbufferStorageMultisample != null && _blitFramebuffer != null && _getIntegerv != null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Available = false;
        }
        return Available;
    }

    private const int GlRenderer = 0x1F01;

    /// <summary>The driver's renderer name (for example "llvmpipe (LLVM 15.0.6, 256 bits)"), or null when it cannot be asked; needs a current GL context.</summary>
    public static string? RendererName()
    {
        try
        {
            Func<string, IntPtr>? lookup = Loader();
            IntPtr f = lookup?.Invoke("glGetString") ?? IntPtr.Zero;
            if (f == IntPtr.Zero)
            {
                return null;
            }
            byte* text = ((delegate* unmanaged<int, byte*>)f)(GlRenderer);
            // The text belongs to the driver, so it is copied into a managed string and the
            // pointer is not freed.
            return text == null ? null : Marshal.PtrToStringAnsi((IntPtr)text);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Call only after Load has returned true. The result stays 0 if GL rejects the name, because a
    /// failed query leaves the variable untouched.
    /// </summary>
    public static int GetInteger(int name)
    {
        int value = 0;
        _getIntegerv(name, &value);
        return value;
    }

    /// <summary>
    /// The caller owns the returned id and hands it to DeleteRenderbuffer. Storage is given to
    /// whichever renderbuffer is bound, hence the bind first; afterwards the binding is left at 0,
    /// not at what it was before.
    /// </summary>
    public static uint CreateRenderbuffer(int samples, int format, int width, int height)
    {
        uint id = 0;
        _genRenderbuffers(1, &id);
        _bindRenderbuffer(Renderbuffer, id);
        _renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    public static void DeleteRenderbuffer(uint id) => _deleteRenderbuffers(1, &id);

    /// <summary>Copies a rectangle (corner coordinates, bottom-left origin) from the read to the draw framebuffer.</summary>
    public static void Blit(int x0, int y0, int x1, int y1) => _blitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ColourBufferBit, Nearest);

    /// <summary>
    /// Returns null when the platform is not handled or, on Linux and FreeBSD, when the library or
    /// its lookup function is missing. The library handles are not freed, so addresses taken from
    /// them stay valid.
    /// </summary>
    private static Func<string, IntPtr>? Loader()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl) && !NativeLibrary.TryLoad("libGL.so", out gl))
            {
                return null;
            }
            if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out IntPtr getProc))
            {
                return null;
            }
            var proc = (delegate* unmanaged<byte*, IntPtr>)getProc;
            return name => Call(proc, name);
        }
        if (OperatingSystem.IsWindows())
        {
            // Unlike TryLoad above, Load and GetExport throw on failure; the exception filters in
            // Load and RendererName turn that into false or null.
            IntPtr gl = NativeLibrary.Load("opengl32.dll");
            var proc = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(gl, "wglGetProcAddress");
            // The core 1.1 functions are the library's own exports; the loader knows only the later ones.
            return name => NativeLibrary.TryGetExport(gl, name, out IntPtr f) ? f : Call(proc, name);
        }
        if (OperatingSystem.IsMacOS())
        {
            IntPtr gl = NativeLibrary.Load("/System/Library/Frameworks/OpenGL.framework/OpenGL");
            return name => NativeLibrary.TryGetExport(gl, name, out IntPtr f) ? f : IntPtr.Zero;
        }
        return null;
    }

    /// <summary>
    /// The native function expects a zero-terminated ASCII name, so "glGetString" goes over as 12
    /// bytes. The array is pinned only for the duration of the call.
    /// </summary>
    private static IntPtr Call(delegate* unmanaged<byte*, IntPtr> proc, string name)
    {
        byte[] bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return proc(p);
        }
    }
}

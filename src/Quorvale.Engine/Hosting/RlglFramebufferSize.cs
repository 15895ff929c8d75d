using System.Runtime.InteropServices;
using Quorvale.Engine.Core;
using Raylib_cs;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// Tells rlgl the size of the window's back buffer. rlgl keeps its own copy of the bound
/// framebuffer's size, which raylib only refreshes when a texture target ends; a window
/// that draws straight into its back buffer never does that, so after a resize the 3D views
/// kept restoring the old viewport and the picture came out cropped. The binding does not
/// expose the setters, so they are looked up in the native library once.
/// </summary>
internal static unsafe class RlglFramebufferSize
{
    private static bool _resolved;
    private static delegate* unmanaged[Cdecl]<int, void> _setWidth;
    private static delegate* unmanaged[Cdecl]<int, void> _setHeight;

    /// <summary>Sets rlgl's framebuffer size; false when the native setters could not be found.</summary>
    public static bool Set(int width, int height)
    {
        if (!_resolved)
        {
            _resolved = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint handle)
                && NativeLibrary.TryGetExport(handle, "rlSetFramebufferWidth", out nint w)
                && NativeLibrary.TryGetExport(handle, "rlSetFramebufferHeight", out nint h))
            {
                _setWidth = (delegate* unmanaged[Cdecl]<int, void>)w;
                _setHeight = (delegate* unmanaged[Cdecl]<int, void>)h;
            }
            else
            {
                Log.Warning("window: rlgl's framebuffer size cannot be set here; a resized window draws through an off-screen target");
            }
        }
        if (_setWidth == null)
        {
            return false;
        }
        _setWidth(width);
        _setHeight(height);
        return true;
    }
}

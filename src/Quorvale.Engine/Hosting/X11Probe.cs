using System.Runtime.InteropServices;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// Connects to the X server named by DISPLAY and disconnects again, the same
/// way the window library will, so an unreachable server is found before the
/// library trips over it.
/// </summary>
internal static class X11Probe
{
    private const string LibraryName = "libX11.so.6";

    /// <summary>Null when the X server accepted a connection, else why it did not.</summary>
    public static unsafe string? TryConnect()
    {
        if (!NativeLibrary.TryLoad(LibraryName, out IntPtr library))
        {
            return $"{LibraryName} is not installed";
        }
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open) ||
                !NativeLibrary.TryGetExport(library, "XCloseDisplay", out IntPtr close))
            {
                return $"{LibraryName} lacks XOpenDisplay";
            }
            // A null name makes Xlib read DISPLAY itself, exactly as the window library does.
            IntPtr connection = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (connection == IntPtr.Zero)
            {
                return "the X server refused the connection or is not running";
            }
            _ = ((delegate* unmanaged<IntPtr, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}

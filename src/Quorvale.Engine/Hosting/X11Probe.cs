using System.Runtime.InteropServices;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// Connects to the X server named by DISPLAY and disconnects again, the same
/// way the window library will, so an unreachable server is found before the
/// library trips over it.
/// </summary>
internal static class X11Probe
{
    /// <summary>A short wait between connection attempts; only ever used while opening the window, never in the frame loop.</summary>
    public static void PauseBeforeRetry()
    {
#pragma warning disable RS0030 // Opening the window happens before the frame loop; there is no clock to yield to yet.
        Thread.Sleep(50);
#pragma warning restore RS0030
    }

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
            // An X server resets when its last client leaves (unless started with
            // -noreset) and drops connections that arrive meanwhile, so only a server
            // that refuses several attempts in a row counts as unreachable.
            IntPtr connection = IntPtr.Zero;
            for (int attempt = 0; attempt < 10 && connection == IntPtr.Zero; attempt++)
            {
                if (attempt > 0)
                {
                    PauseBeforeRetry();
                }
                connection = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            }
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

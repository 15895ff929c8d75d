using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorvale.Engine.Core;
using Raylib_cs;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// Catches every mouse-button press the window system delivers, between frames.
/// <para>Why: raylib keeps only the button's latest state, read once a frame. A press and
/// release that arrive together (a touchpad tap, a quick click, both land in one event
/// read) leave it "up" before and after, so the press is lost. The window library under
/// raylib calls a per-window button callback for each event, in order; raylib installs its
/// own there. We put ours in front of it (forwarding every event unchanged) and remember
/// which buttons went down since the frame last asked.</para>
/// <para>The window library is linked into raylib's native library without exporting its
/// functions, so their addresses come from the library file's full symbol table, checked
/// against an exported raylib function. Where that is not possible (a stripped or non-ELF
/// library, another platform) <see cref="Available"/> is false and input falls back to the
/// held state alone, logged once.</para>
/// Main thread only: the callback runs inside raylib's event poll at the end of a frame.
/// </summary>
internal static unsafe class WindowButtonEvents
{
    private const int Press = 1;
    private const string Library = "raylib";
    private const string SetButtonCallback = "glfwSetMouseButtonCallback";
    private const string CurrentContext = "glfwGetCurrentContext";
    private static readonly string[] Checks = { "InitWindow", "CloseWindow", "PollInputEvents" };

    private static bool _resolved;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> _setCallback;
    private static delegate* unmanaged[Cdecl]<nint> _currentWindow;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _forward;
    private static int _pressed;

    /// <summary>The hook can be (or is) installed on this platform's window library.</summary>
    public static bool Available => Resolve();

    /// <summary>
    /// Puts the hook in front of the open window's button callback. Cheap, so it runs every
    /// frame: a window opened since (which gets raylib's callback again) is hooked anew.
    /// Returns false when the hook cannot be installed.
    /// </summary>
    public static bool EnsureInstalled()
    {
        if (!Resolve())
        {
            return false;
        }
        nint window = _currentWindow();
        if (window == 0)
        {
            return false;
        }
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        nint previous = _setCallback(window, (nint)ours);
        if (previous != (nint)ours)
        {
            _forward = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            _pressed = 0;
        }
        return true;
    }

    /// <summary>Buttons (bit per raylib button index) that went down since the last call.</summary>
    public static int TakePresses()
    {
        int pressed = _pressed;
        _pressed = 0;
        return pressed;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == Press && button is >= 0 and < 31)
        {
            _pressed |= 1 << button;
        }
        if (_forward != null)
        {
            _forward(window, button, action, mods);
        }
    }

    private static bool Resolve()
    {
        if (_resolved)
        {
            return _setCallback != null;
        }
        _resolved = true;
        string? problem = TryResolve();
        if (problem != null)
        {
            Log.Info($"input: quick clicks inside one frame are not tracked here ({problem}); held buttons still work");
        }
        return _setCallback != null;
    }

    private static string? TryResolve()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "only the Linux build of the window library is hooked";
        }
        if (!NativeLibrary.TryLoad(Library, typeof(Raylib).Assembly, null, out nint handle))
        {
            return "raylib's native library was not found";
        }
        var exported = new Dictionary<string, nint>(StringComparer.Ordinal);
        foreach (string name in Checks)
        {
            if (!NativeLibrary.TryGetExport(handle, name, out nint address))
            {
                return $"raylib does not export {name}";
            }
            exported[name] = address;
        }
        string? path = MappedFile(exported[Checks[0]]);
        if (path == null)
        {
            return "the library's file could not be found";
        }
        Dictionary<string, ulong> symbols = ElfSymbols.Find(path, Checks.Append(SetButtonCallback).Append(CurrentContext).ToArray());
        if (!symbols.TryGetValue(SetButtonCallback, out ulong setCallback) || !symbols.TryGetValue(CurrentContext, out ulong currentContext)
            || Checks.Any(c => !symbols.ContainsKey(c)))
        {
            return "the library has no full symbol table";
        }
        // Every exported function must sit where the file says relative to the others,
        // or the file read is not the library loaded.
        nint bias = exported[Checks[0]] - (nint)symbols[Checks[0]];
        if (Checks.Any(c => exported[c] - (nint)symbols[c] != bias))
        {
            return "the library file does not match the loaded library";
        }
        _setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)setCallback);
        _currentWindow = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)currentContext);
        return null;
    }

    /// <summary>The file mapped at an address of this process (from /proc/self/maps).</summary>
    private static string? MappedFile(nint address)
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset dev inode path
                string[] parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 6)
                {
                    continue;
                }
                string[] range = parts[0].Split('-');
                if (range.Length == 2
                    && ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                    && ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)
                    && (ulong)address >= start && (ulong)address < end)
                {
                    string path = parts[5].Trim();
                    return path.StartsWith('/') && File.Exists(path) ? path : null;
                }
            }
        }
        catch (IOException)
        {
        }
        return null;
    }
}

using System.Diagnostics;

namespace Quorvale.TestSupport;

/// <summary>
/// Real file systems that misbehave the way a player's can: a tiny one that is
/// full, and a folder mounted read-only. Both need root to mount; without it
/// <see cref="SmallFileSystem.TryMountFull"/> gives null and the caller uses
/// its fallback, and <see cref="ReadOnlyFolder"/> falls back to a folder
/// without write permission (which binds everyone but root).
/// </summary>
public sealed class SmallFileSystem : IDisposable
{
    private SmallFileSystem(string path) => Path = path;

    public string Path { get; }

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> and fills it, or returns null when this process may not mount.</summary>
    public static SmallFileSystem? TryMountFull(int kilobytes = 256)
    {
        SmallFileSystem? fs = TryMount(kilobytes);
        fs?.Fill();
        return fs;
    }

    /// <summary>Mounts an empty tmpfs of <paramref name="kilobytes"/>, or returns null when this process may not mount.</summary>
    public static SmallFileSystem? TryMount(int kilobytes = 256)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return null;
        }
        string dir = Directory.CreateTempSubdirectory("quorvale-full-").FullName;
        if (!Mounts.Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir))
        {
            Directory.Delete(dir);
            return null;
        }
        return new SmallFileSystem(dir);
    }

    /// <summary>Writes a filler file until the file system refuses more.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Append, FileAccess.Write, FileShare.None, 0);
        byte[] block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
            }
        }
        catch (IOException)
        {
            // Full, as wanted.
        }
    }

    public void Dispose()
    {
        Mounts.Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A folder whose files can be read but not written: a read-only bind mount as root, permissions otherwise.</summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _source;
    private readonly bool _mounted;

    /// <summary>Gives <paramref name="prepare"/> the folder to fill while it is still writable, then makes it read-only.</summary>
    public ReadOnlyFolder(Action<string> prepare)
    {
        _source = Directory.CreateTempSubdirectory("quorvale-ro-").FullName;
        prepare(_source);
        if (OperatingSystem.IsLinux() && Environment.UserName == "root")
        {
            Path = Directory.CreateTempSubdirectory("quorvale-ro-mount-").FullName;
            _mounted = Mounts.Run("mount", "--bind", _source, Path) && Mounts.Run("mount", "-o", "remount,ro,bind", Path);
            if (!_mounted)
            {
                throw new InvalidOperationException("root could not bind-mount a folder read-only");
            }
        }
        else
        {
            Path = _source;
            if (OperatingSystem.IsWindows())
            {
                throw new PlatformNotSupportedException("a read-only folder for tests needs a Unix system");
            }
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
    }

    public string Path { get; }

    public void Dispose()
    {
        if (_mounted)
        {
            Mounts.Run("umount", "-l", Path);
            Directory.Delete(Path);
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(_source, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Directory.Delete(_source, recursive: true);
    }
}

internal static class Mounts
{
    public static bool Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        try
        {
            using Process p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

using System.Diagnostics;

namespace Quorvale.Engine.Core;

/// <summary>Opens addresses with the desktop's default handler (xdg-open, open, or the shell on Windows).</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(Uri address)
    {
        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows())
            {
                info = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
            }
            else
            {
                // The address goes as one argument, never through a shell, so it cannot become a command.
                info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                info.ArgumentList.Add(address.AbsoluteUri);
            }
            using Process? p = Process.Start(info);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"No browser could open {address.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}

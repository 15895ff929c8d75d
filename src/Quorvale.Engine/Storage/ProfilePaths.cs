namespace Quorvale.Engine.Storage;

/// <summary>
/// Where the profile lives when the command line names no other file:
/// <c>$XDG_DATA_HOME/quorvale/profile.db</c> on Linux and other Unix systems
/// (falling back to <c>~/.local/share</c>), the roaming application-data folder
/// on Windows and <c>~/Library/Application Support</c> on macOS.
/// </summary>
public static class ProfilePaths
{
    public const string FileName = "profile.db";

    public static string Default()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Quorvale", FileName);
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Quorvale", FileName);
        }
        return ForXdg(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    /// <summary>
    /// The Unix rule on its own, for tests. A relative or empty
    /// <c>XDG_DATA_HOME</c> is ignored, as the base-directory convention says.
    /// </summary>
    internal static string ForXdg(string? xdgDataHome, string home)
    {
        string dataHome = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, "quorvale", FileName);
    }
}

namespace Quorvale.Window.Tests;

/// <summary>Where window tests leave screenshots for a person to look at: artifacts/screenshots/ at the repository root.</summary>
public static class Artifacts
{
    public static string ScreenshotPath(string fileName)
    {
        string folder = Path.Combine(FindRepositoryRoot() ?? Path.GetTempPath(), "artifacts", "screenshots");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, fileName);
    }

    public static string? FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvale.slnx")))
            {
                return dir.FullName;
            }
        }
        return null;
    }
}

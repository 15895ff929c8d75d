using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Storage;
using Quorvale.Engine.UI;
using Quorvale.Game;

namespace Quorvale.Window.Tests.Desktop;

/// <summary>
/// The game in a shown window, set up as the executable sets it up, driven from outside by a
/// real X client (xdotool): keys and clicks reach it through the X server, as a player's do.
/// </summary>
public sealed class XSession : IDisposable
{
    private const float Frame = 1f / 60f;

    public XSession(string title, ProfileStore? store = null, int width = 1280, int height = 720)
    {
        Title = title;
        Host = new DesktopHost(
            new HostOptions { RethrowHookExceptions = true, Store = store ?? new MemoryProfileStore() },
            new WindowSettings { Title = title, Width = width, Height = height, PaceFrames = false });
        Host.Overlay.Visible = false;
        Host.App.Version = "0.1.0";
        GameSetup.Configure(Host);
        Host.Open();
        // A shown window presents its back buffer; keep each frame so screenshots can read it.
        Host.Window!.KeepFrames = true;
        Run(3);
        WindowId = Xdotool("search", "--sync", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
    }

    public string Title { get; }

    public DesktopHost Host { get; }

    public string WindowId { get; }

    public RaylibWindow Window => Host.Window!;

    public void Load(string scene, int frames = 10)
    {
        Host.Scenes.LoadScene(scene);
        Run(frames);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.RunOneFrame(Frame);
        }
    }

    /// <summary>Presses and releases keys (xdotool names: "F11", "alt+Return", "Escape").</summary>
    public void Key(string keys, int settleFrames = 4)
    {
        FocusPointer();
        Xdotool("key", "--clearmodifiers", keys);
        Run(settleFrames);
    }

    /// <summary>Holds a key down for some frames, then lets go.</summary>
    public void Hold(string key, int frames)
    {
        FocusPointer();
        Xdotool("keydown", key);
        Run(frames);
        Xdotool("keyup", key);
        Run(2);
    }

    /// <summary>Clicks the middle of an element through the X server.</summary>
    public void Click(RectTransform rect, int settleFrames = 4)
    {
        UiSystem.For(Host).Layout();
        Assert.True(rect.Object.ActiveInHierarchy, $"'{rect.Object.Name}' is not on screen");
        Vector2 at = rect.ScreenRect.Center;
        Xdotool("mousemove", "--window", WindowId, Pixel(at.X - 20f), Pixel(at.Y - 20f));
        Run(2);
        Xdotool("mousemove", "--window", WindowId, Pixel(at.X), Pixel(at.Y));
        Run(2);
        Xdotool("mousedown", "1");
        Run(2);
        Xdotool("mouseup", "1");
        Run(settleFrames);
    }

    public string Screenshot(string name)
    {
        string path = Artifacts.ScreenshotPath(name);
        Window.SaveScreenshot(path);
        return path;
    }

    public void Dispose() => Host.Dispose();

    // With no window manager the keyboard follows the pointer: keep it over the window.
    private void FocusPointer()
    {
        Xdotool("mousemove", "--window", WindowId, "5", "5");
        Run(1);
    }

    private static string Pixel(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs xdotool to the end (no frame runs meanwhile) and returns what it printed.</summary>
    public static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start (apt-get install xdotool)");
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(20)), $"xdotool {string.Join(' ', args)} did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors}");
        return output;
    }
}

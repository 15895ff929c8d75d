using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;

namespace Quorvale.Window.Tests.Regression;

// Fixed fault: a mouse press and release inside one frame (a touchpad tap) never clicked
// in the real window: 0 of 13 tries with a real X client, while holds of 5 ms always did.
// Here a real X client (xdotool) sends the press and the release back to back while no
// frame runs, so the next frame's event poll gets both at once.
public class QuickClickWindowTests
{
    private const string Title = "Quorvale quick click test";

    private sealed class KeyWatch : Behaviour
    {
        public int Downs { get; private set; }

        public int Ups { get; private set; }

        protected override void OnFrame()
        {
            Downs += Input.GetKeyDown(Key.T) ? 1 : 0;
            Ups += Input.GetKeyUp(Key.T) ? 1 : 0;
        }
    }

    [WindowFact]
    public void A_press_and_release_inside_one_frame_from_a_real_X_client_clicks_and_a_key_tap_is_seen()
    {
        using var host = new DesktopHost(new HostOptions(), new WindowSettings { Title = Title, Width = 800, Height = 600, Resizable = false, VSync = false });
        host.Overlay.Visible = false;
        host.Open();
        Canvas canvas = UiFactory.Canvas(host, "Canvas");
        Button button = UiFactory.Button(canvas, "Play", "PLAY", new Vector2(600f, 300f));
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        KeyWatch keys = host.CreateObject("keys").AddComponent<KeyWatch>();
        Frames(host, 5);
        Assert.False(Raylib_cs.Raylib.IsWindowHidden(), "the window must be shown to be clicked (earlier hidden windows must not leave it hidden)");

        string window = Xdotool("search", "--sync", "--name", Title).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Vector2 centre = button.RectTransform.ScreenRect.Center;
        // Two moves, so the window sees motion even when the pointer already rests on the
        // target (a fresh virtual display puts it in the middle, where this button is).
        Xdotool("mousemove", "--window", window, Pixel(centre.X - 40f), Pixel(centre.Y - 40f));
        Frames(host, 2);
        Xdotool("mousemove", "--window", window, Pixel(centre.X), Pixel(centre.Y));
        Frames(host, 5);
        Assert.True(Vector2.Distance(centre, host.Input.MousePosition) < 2f, $"pointer at {host.Input.MousePosition}, button at {centre}");

        for (int attempt = 1; attempt <= 3; attempt++)
        {
            Xdotool("mousedown", "1", "mouseup", "1");
            Frames(host, 3);
            Assert.Equal(attempt, clicks);
            Assert.False(host.Input.GetMouseButton(MouseButton.Left));
        }

        // The pointer is over the window, which has the keyboard on a display with no window manager.
        Xdotool("keydown", "t", "keyup", "t");
        Frames(host, 3);
        Assert.Equal(1, keys.Downs);
        Assert.Equal(1, keys.Ups);
    }

    private static void Frames(DesktopHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
    }

    private static string Pixel(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs xdotool to the end (no frame runs meanwhile) and returns what it printed.</summary>
    private static string Xdotool(params string[] args)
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

/*
 * Measures what the UI adds to a frame by timing the same host loop with and without a built list
 * of rows. Run first steps two headless hosts, one filled by Build and one left empty, and prints
 * the difference of their mean frame times. If a display is found, it then times a single hidden
 * desktop window before and after Build fills it, and prints the ratio. Both parts share Build for
 * the content and TimeFrames for the clock.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.UI;

namespace Quorvale.Bench;

/// <summary>
/// UI cost per frame with 500 elements (100 rows of a list, each a row, an icon, a text and
/// a labelled button): layout, input routing and the draw list, headless; and, when a
/// display exists, whole window frames drawn by the raylib backend against the same window
/// with no UI. Times in milliseconds per frame.
/// </summary>
public static class UiBench
{
    private const int Rows = 100;

    public static void Run()
    {
        const int frames = 600;
        using var host = new HeadlessHost();
        int elements = Build(host);
        using var empty = new HeadlessHost();
        // Both hosts go through UiSystem.For, so the later subtraction leaves the cost of the
        // elements.
        UiSystem.For(empty);
        host.RunFrames(60);
        empty.RunFrames(60);

        double withUi = TimeFrames(host.Step, frames);
        double without = TimeFrames(empty.Step, frames);
        int commands = UiSystem.For(host).DrawList.Count;
        Console.WriteLine($"ui headless: {elements} elements, {commands} draw commands: {withUi:F3} ms/frame (layout twice, input, draw list); empty frame {without:F3} ms; UI share {withUi - without:F3} ms");

        if (DisplayCheck.FindProblem() != null)
        {
            Console.WriteLine("ui window: skipped (no display; run under xvfb-run for the drawn frame)");
            return;
        }
        using var desktop = new DesktopHost(new HostOptions { Input = new Quorvale.Engine.Input.ScriptedInput() }, new WindowSettings { Hidden = true, VSync = false });
        desktop.Overlay.Visible = false;
        desktop.Open();
        // Must be timed before Build, because the same window then carries the UI for good.
        double bare = TimeFrames(() => desktop.RunOneFrame(1f / 60f), 200);
        Build(desktop);
        // The result is dropped: these 60 frames keep the new elements' first-frame work out of
        // the mean below.
        TimeFrames(() => desktop.RunOneFrame(1f / 60f), 60);
        double drawn = TimeFrames(() => desktop.RunOneFrame(1f / 60f), 300);
        Console.WriteLine($"ui window 1280x720: {drawn:F3} ms/frame with {elements} elements drawn; {bare:F3} ms without UI; ratio {drawn / Math.Max(bare, 1e-9):F2}x");
    }

    private static int Build(Host host)
    {
        Canvas canvas = UiFactory.Canvas(host, "Canvas");
        RectTransform column = UiFactory.Element(canvas, "Column");
        column.Stretch(UiPadding.All(20f));
        VerticalLayoutGroup layout = column.Object.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 2f;
        // Starts at 1 for the column; the canvas is not counted. Each row adds five (row, icon,
        // name, button, button's label), so 100 rows give 501.
        int count = 1;
        for (int i = 0; i < Rows; i++)
        {
            RectTransform row = UiFactory.Element(column, "Row" + i, new Vector2(0f, 8.5f));
            HorizontalLayoutGroup h = row.Object.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 6f;
            UiFactory.Panel(row, "Icon", new Colour(0.3f, 0.6f, 0.9f), new Vector2(40f, 0f), 3f);
            UiFactory.Label(row, "Name", "Room " + i + "   3/10", 8f, TextAnchor.MiddleLeft, size: new Vector2(300f, 0f));
            UiFactory.Button(row, "Join", "Join", new Vector2(120f, 0f));
            count += 5;
        }
        return count;
    }

    /// <summary>
    /// Returns the mean, not a median, so one slow frame raises the result; frames must be above
    /// zero.
    /// </summary>
    private static double TimeFrames(Action frame, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}

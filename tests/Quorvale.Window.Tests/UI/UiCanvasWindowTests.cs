/*
 * Builds a canvas with one widget of each tested sort, renders it in a hidden window and compares
 * captured pixels with the rectangles that layout gives. Build returns the widgets in a Sample,
 * and the test reads their ScreenRect after some frames have run. Inside turns a fraction of a
 * rectangle into a point, At reads the pixel there and Near compares it with the expected colour.
 * Text is checked by counting pixels, since the place of a single glyph pixel is not known. A
 * scripted click then covers the input side.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;

namespace Quorvale.Window.Tests.UI;

public class UiCanvasWindowTests
{
    /// <summary>
    /// These three colours are used both to build the widgets and to check the pixels, so a change
    /// here keeps the two in step.
    /// </summary>
    private static readonly Colour PanelColour = new(0.16f, 0.19f, 0.25f);
    private static readonly Colour BarTrack = new(0.1f, 0.1f, 0.1f);
    private static readonly Colour GaugeColour = new(0.2f, 0.8f, 0.3f);

    /// <summary>
    /// Keeps hold of the widgets that the test samples, so it need not look them up by name. The
    /// required members make the compiler reject a Build that leaves one unset.
    /// </summary>
    private sealed class Sample
    {
        public required Image Panel { get; init; }
        public required Text Title { get; init; }
        public required Button Play { get; init; }
        public required Slider Volume { get; init; }
        public required Image BarTrack { get; init; }
        public required Image BarFill { get; init; }
        public required Image Gauge { get; init; }
        public required InputField Name { get; init; }
        public required Toggle Abs { get; init; }
    }

    /// <summary>
    /// Sizes and offsets are in canvas units; at a scale of 2/3 the 1500 by 880 panel covers 1000
    /// by about 587 pixels. The slider's 0.6, the bar's 0.3 and the gauge's 0.75 decide which
    /// sample points are filled, so change them together with the assertions.
    /// </summary>
    private static Sample Build(Host host)
    {
        Canvas canvas = UiFactory.Canvas(host, "Canvas");
        Image panel = UiFactory.Panel(canvas, "Panel", PanelColour, new Vector2(1500f, 880f), 40f);
        Text title = UiFactory.Label(panel, "Title", "Quorvale UI - 100%", 72f, size: new Vector2(1200f, 100f));
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1200f, 100f), new Vector2(0.5f, 0f));
        Button play = UiFactory.Button(panel, "Play", "PLAY", new Vector2(420f, 130f));
        play.RectTransform.AnchoredPosition = new Vector2(-380f, -170f);
        Slider volume = UiFactory.Slider(panel, "Volume", new Vector2(600f, 56f), 0f, 1f, 0.6f);
        volume.RectTransform.AnchoredPosition = new Vector2(-380f, 40f);
        Image track = UiFactory.Panel(panel, "FillBarTrack", BarTrack, new Vector2(600f, 70f), 12f);
        track.RectTransform.AnchoredPosition = new Vector2(380f, -170f);
        // Created with zero size because Stretch fits it to the track, its parent. FillAmount then
        // limits the part that shows, and the track's colour is seen in the rest.
        Image fill = UiFactory.Panel(track, "FillBar", UiFactory.FillColour, Vector2.Zero, 12f);
        fill.RectTransform.Stretch();
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0.3f;
        Image gauge = UiFactory.Panel(panel, "Gauge", GaugeColour, new Vector2(220f, 220f));
        gauge.RectTransform.AnchoredPosition = new Vector2(380f, 60f);
        gauge.FillMethod = ImageFillMethod.Radial;
        gauge.FillAmount = 0.75f;
        InputField name = UiFactory.InputField(panel, "Name", "Enter name", new Vector2(600f, 90f), 20);
        name.RectTransform.AnchoredPosition = new Vector2(-380f, 230f);
        name.Text = "Driver";
        Toggle abs = UiFactory.Toggle(panel, "ABS", "ABS assist", true, new Vector2(360f, 64f));
        abs.RectTransform.AnchoredPosition = new Vector2(380f, 290f);
        return new Sample { Panel = panel, Title = title, Play = play, Volume = volume, BarTrack = track, BarFill = fill, Gauge = gauge, Name = name, Abs = abs };
    }

    /// <summary>
    /// Compares red, green and blue as bytes and ignores alpha. The tolerance takes up rounding: a
    /// channel of 0.1 is 25.5 out of 255, so 25 and 26 must both pass.
    /// </summary>
    private static bool Near(Pixel px, Colour expected, int tolerance = 3) =>
        Math.Abs(px.R - Colour.ToByte(expected.R)) <= tolerance
        && Math.Abs(px.G - Colour.ToByte(expected.G)) <= tolerance
        && Math.Abs(px.B - Colour.ToByte(expected.B)) <= tolerance;

    /// <summary>
    /// Truncates to whole pixels, so a point at 100.9 reads column 100. The point has to lie inside
    /// the frame.
    /// </summary>
    private static Pixel At(FrameCapture frame, Vector2 p) => frame.GetPixel((int)p.X, (int)p.Y);

    /// <summary>
    /// Maps fractions of the rectangle to a point: 0 is the left or top edge, 1 the right or bottom
    /// one. Samples stay valid when a widget moves or is resized.
    /// </summary>
    private static Vector2 Inside(UiRect r, float fx, float fy) => new(r.X + (r.Width * fx), r.Y + (r.Height * fy));

    // The sample canvas: a panel with a title, a button, a slider, a filled bar, a radial
    // gauge, an input field and a toggle, scaled from 1920x1080 into a 1280x720 window.
    // Each widget's colour is where its laid-out rectangle says, the text has glyph pixels,
    // and a click through the real window backend reaches the button.
    [WindowFact]
    public void A_sample_canvas_draws_its_widgets_where_layout_puts_them_and_takes_a_click()
    {
        var script = new ScriptedInput();
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = script }, new WindowSettings { Title = "UI window test", Hidden = true, VSync = false });
        host.Overlay.Visible = false;
        host.Open();
        Sample s = Build(host);
        var clicks = new List<string>();
        s.Play.OnClick.Add(() => clicks.Add("play"));
        for (int i = 0; i < 3; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        FrameCapture frame = host.Window!.CaptureFrame();
        frame.SavePng(Artifacts.ScreenshotPath("ui-sample-canvas.png"));

        Assert.Equal((1280, 720), (frame.Width, frame.Height));
        // Both axes shrink by the same factor, 1280/1920 = 720/1080 = 2/3, so the layout is not
        // distorted.
        Assert.Equal(2f / 3f, s.Panel.RectTransform.Canvas!.ScaleFactor, 3);
        Assert.True(Pixels.Near(frame.GetPixel(5, 5), Pixel.From(host.ClearColour), 2), "background");
        Assert.True(Near(At(frame, Inside(s.Panel.RectTransform.ScreenRect, 0.5f, 0.85f)), PanelColour), "panel");
        // Sampled close to the left end so that the point meets the button's face and not a glyph
        // of its label.
        Assert.True(Near(At(frame, Inside(s.Play.RectTransform.ScreenRect, 0.08f, 0.5f)), UiFactory.ButtonColour), "button");
        Assert.True(Pixels.CountBright(frame, (int)s.Play.RectTransform.ScreenRect.X, (int)s.Play.RectTransform.ScreenRect.Y, (int)s.Play.RectTransform.ScreenRect.Width, (int)s.Play.RectTransform.ScreenRect.Height) > 60, "button label");

        UiRect bar = s.BarTrack.RectTransform.ScreenRect;
        // The bar is filled to 0.3 of its width, so 0.15 lies in the middle of the filled part and
        // 0.6 well beyond its end.
        Assert.True(Near(At(frame, Inside(bar, 0.15f, 0.5f)), UiFactory.FillColour), "filled part of the bar");
        Assert.True(Near(At(frame, Inside(bar, 0.6f, 0.5f)), BarTrack), "empty part of the bar");

        UiRect slider = s.Volume.RectTransform.ScreenRect;
        // With the value at 0.6 the handle stands between the two samples: 0.3 falls on the fill
        // and 0.85 on the bare track.
        Assert.True(Near(At(frame, Inside(slider, 0.3f, 0.5f)), UiFactory.FillColour), "slider fill");
        Assert.True(Near(At(frame, Inside(slider, 0.85f, 0.5f)), UiFactory.TrackColour), "slider track");
        Assert.True(Near(At(frame, s.Volume.HandleRect!.ScreenRect.Center), Colour.White), "slider handle");

        // Three quarters of the gauge from twelve o'clock clockwise: the top-left quarter stays empty.
        UiRect gauge = s.Gauge.RectTransform.ScreenRect;
        Assert.True(Near(At(frame, Inside(gauge, 0.75f, 0.25f)), GaugeColour), "gauge top right");
        Assert.True(Near(At(frame, Inside(gauge, 0.25f, 0.75f)), GaugeColour), "gauge bottom left");
        Assert.True(Near(At(frame, Inside(gauge, 0.25f, 0.25f)), PanelColour), "gauge empty quarter");

        UiRect field = s.Name.RectTransform.ScreenRect;
        Assert.True(Near(At(frame, Inside(field, 0.9f, 0.5f)), UiFactory.FieldColour), "input field box");
        // The wide tolerance of 40 also counts pixels that are merely close to the text colour,
        // such as blended glyph edges.
        int dark = CountNear(frame, field, UiFactory.DarkText, 40);
        Assert.True(dark > 60, $"input field text: {dark} dark pixels");

        UiRect title = s.Title.RectTransform.ScreenRect;
        int glyphs = Pixels.CountBright(frame, (int)title.X, (int)title.Y, (int)title.Width, (int)title.Height);
        Assert.True(glyphs > 800, $"title text: {glyphs} bright pixels");

        Assert.True(Near(At(frame, s.Abs.Checkmark!.RectTransform.ScreenRect.Center), UiFactory.ButtonColour), "toggle checkmark");

        // A click in window pixels goes through layout and hit testing to the button.
        script.Click(s.Play.RectTransform.ScreenRect.Center, host.FrameCount + 1);
        host.RunOneFrame(1f / 60f);
        host.RunOneFrame(1f / 60f);
        // Comparing the whole list fails on a missing click and also on one delivered twice.
        Assert.Equal(new[] { "play" }, clicks);
    }

    /// <summary>
    /// Counts matching pixels from the truncated left and top edges up to, but not including, the
    /// truncated right and bottom ones. A rectangle with no width or height gives 0.
    /// </summary>
    private static int CountNear(FrameCapture frame, UiRect r, Colour colour, int tolerance)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.Bottom; y++)
        {
            for (int x = (int)r.X; x < (int)r.Right; x++)
            {
                if (Near(frame.GetPixel(x, y), colour, tolerance))
                {
                    n++;
                }
            }
        }
        return n;
    }
}

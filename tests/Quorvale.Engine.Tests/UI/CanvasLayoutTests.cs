using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Tests.UI;

public class CanvasLayoutTests
{
    // Columns: screen width, height, match (0 width .. 1 height), scale, canvas width, canvas height.
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 0.5f, 0.6667f, 1920f, 1080f)]
    [InlineData(2560, 1080, 0.5f, 1.1547f, 2217.0f, 935.3f)]
    [InlineData(2560, 1080, 1f, 1f, 2560f, 1080f)]
    [InlineData(2560, 1080, 0f, 1.3333f, 1920f, 810f)]
    [InlineData(1024, 768, 1f, 0.7111f, 1440f, 1080f)]
    public void A_canvas_scales_from_its_1920x1080_reference(int width, int height, float match, float scale, float canvasW, float canvasH)
    {
        using var rig = new UiRig(width, height);
        rig.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        rig.Canvas.MatchWidthOrHeight = match;
        rig.Ui.Layout();

        Assert.Equal(scale, rig.Canvas.ScaleFactor, 3);
        Assert.Equal(canvasW, rig.Canvas.Size.X, 0);
        Assert.Equal(canvasH, rig.Canvas.Size.Y, 0);
    }

    // Expand (the factory's canvases): the canvas is never smaller than 1920x1080 in either
    // direction, so a layout for the reference fits any window shape.
    // Columns: screen width, height, scale, canvas width, canvas height.
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 400, 0.3704f, 3456f, 1080f)]
    [InlineData(800, 700, 0.4167f, 1920f, 1680f)]
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]
    [InlineData(1024, 768, 0.5333f, 1920f, 1440f)]
    public void An_expanding_canvas_holds_the_whole_reference(int width, int height, float scale, float canvasW, float canvasH)
    {
        using var rig = new UiRig(width, height);
        Assert.Equal(CanvasScaleMode.Expand, rig.Canvas.ScaleMode);
        rig.Ui.Layout();
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 3);
        Assert.Equal(canvasW, rig.Canvas.Size.X, 0);
        Assert.Equal(canvasH, rig.Canvas.Size.Y, 0);
    }

    // Edge-anchored elements stay on their edges at any size and aspect, scaled with the canvas.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 1080)]
    public void Corner_anchored_elements_stay_in_their_corners(int width, int height)
    {
        using var rig = new UiRig(width, height);
        RectTransform topLeft = UiFactory.Element(rig.Canvas, "tl").Place(Vector2.Zero, new Vector2(20f, 20f), new Vector2(200f, 100f));
        RectTransform bottomRight = UiFactory.Element(rig.Canvas, "br").Place(Vector2.One, new Vector2(-20f, -20f), new Vector2(200f, 100f));
        RectTransform centre = UiFactory.Element(rig.Canvas, "c").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        rig.Ui.Layout();

        float s = rig.Canvas.ScaleFactor;
        Assert.Equal(new UiRect(20f * s, 20f * s, 200f * s, 100f * s), topLeft.ScreenRect);
        Assert.Equal(width - (20f * s), bottomRight.ScreenRect.Right, 2);
        Assert.Equal(height - (20f * s), bottomRight.ScreenRect.Bottom, 2);
        Assert.Equal(new Vector2(width / 2f, height / 2f), centre.ScreenRect.Center);
        Assert.Equal(300f * s, centre.ScreenRect.Width, 2);
    }

    [Fact]
    public void Anchors_pivot_offsets_and_scale_place_nested_elements()
    {
        using var rig = new UiRig();
        RectTransform panel = UiFactory.Element(rig.Canvas, "panel").Place(new Vector2(0.5f, 0.5f), new Vector2(100f, -50f), new Vector2(800f, 400f));
        // Stretched inside the panel with 10 / 20 / 30 / 40 insets (left, top, right, bottom).
        RectTransform inner = UiFactory.Element(panel, "inner").Stretch(new UiPadding(10f, 20f, 30f, 40f));
        // Pinned to the panel's right edge, middle, pivot on its own right edge.
        RectTransform tab = UiFactory.Element(panel, "tab").Place(new Vector2(1f, 0.5f), new Vector2(-5f, 0f), new Vector2(50f, 60f), new Vector2(1f, 0.5f));
        // A half-width bar across the inner area's top quarter.
        RectTransform bar = UiFactory.Element(inner, "bar");
        bar.AnchorMin = new Vector2(0f, 0f);
        bar.AnchorMax = new Vector2(0.5f, 0.25f);
        bar.SizeDelta = Vector2.Zero;
        rig.Ui.Layout();

        Assert.Equal(new UiRect(660f, 290f, 800f, 400f), panel.ScreenRect);
        Assert.Equal(new UiRect(670f, 310f, 760f, 340f), inner.ScreenRect);
        Assert.Equal(new UiRect(1405f, 460f, 50f, 60f), tab.ScreenRect);
        Assert.Equal(new UiRect(670f, 310f, 380f, 85f), bar.ScreenRect);

        Assert.Equal(new Vector2(10f, 20f), inner.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), inner.OffsetMax);

        // Scale 0.5 about the panel's centre pivot shrinks it and everything inside toward that centre.
        panel.Scale = new Vector2(0.5f, 0.5f);
        rig.Ui.Layout();
        Assert.Equal(new UiRect(860f, 390f, 400f, 200f), panel.ScreenRect);
        Assert.Equal(new UiRect(865f, 400f, 380f, 170f), inner.ScreenRect);
        Assert.Equal(new Vector2(1060f, 490f), panel.ScreenRect.Center);
    }

    [Fact]
    public void Inactive_elements_are_not_laid_out_drawn_or_hit_and_a_disabled_canvas_draws_nothing()
    {
        using var rig = new UiRig();
        Image shown = UiFactory.Panel(rig.Canvas, "shown", Colour.Red, new Vector2(100f, 100f));
        Image hidden = UiFactory.Panel(rig.Canvas, "hidden", Colour.Blue, new Vector2(100f, 100f));
        hidden.Object.SetActive(false);
        rig.Settle();
        Assert.Single(rig.Ui.DrawList.Commands);
        Assert.Same(shown.RectTransform, rig.Ui.HitTest(new Vector2(960f, 540f)));

        rig.Canvas.Enabled = false;
        rig.Settle();
        Assert.Empty(rig.Ui.DrawList.Commands);
        Assert.Null(rig.Ui.HitTest(new Vector2(960f, 540f)));
    }
}

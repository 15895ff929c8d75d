/*
 * Checks the draw commands that images and labels produce. Each test builds a panel on a rig, sets
 * its fill, border or group, calls Settle and then reads the draw list. Rectangles are screen
 * pixels with Y growing downwards, and the panels are centred on the canvas. The radial test has
 * no simple expected number, so it compares the drawn polygon with a sector integrated by
 * ExactSquareSector.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Tests.UI;

public class GraphicTests
{
    // Columns: method, origin, amount, expected filled rectangle inside a 400 x 100 bar at (760, 490).
    [Theory]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Default, 0.25f, 760f, 490f, 100f, 100f)]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Right, 0.25f, 1060f, 490f, 100f, 100f)]
    [InlineData(ImageFillMethod.Vertical, ImageFillOrigin.Default, 0.4f, 760f, 550f, 400f, 40f)]
    [InlineData(ImageFillMethod.Vertical, ImageFillOrigin.Top, 0.4f, 760f, 490f, 400f, 40f)]
    [InlineData(ImageFillMethod.None, ImageFillOrigin.Default, 0.1f, 760f, 490f, 400f, 100f)]
    public void A_bar_fill_draws_only_its_share(ImageFillMethod method, ImageFillOrigin origin, float amount, float x, float y, float w, float h)
    {
        using var rig = new UiRig();
        Image bar = UiFactory.Panel(rig.Canvas, "FillBar", Colour.Green, new Vector2(400f, 100f));
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = amount;
        rig.Settle();
        // A single command also rules out a second one for the unfilled rest. A vertical fill of
        // 0.4 keeps the bottom 40 of 100 pixels, so its top is 490 + 60 = 550; with None the
        // amount has no effect.
        UiDrawCommand cmd = Assert.Single(rig.Ui.DrawList.Commands);
        Assert.Equal(new UiRect(x, y, w, h), cmd.Rect);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void A_radial_fill_covers_its_share_of_the_image_and_starts_at_the_top(float amount)
    {
        using var rig = new UiRig();
        Image gauge = UiFactory.Panel(rig.Canvas, "gauge", Colour.White, new Vector2(200f, 200f));
        gauge.FillMethod = ImageFillMethod.Radial;
        gauge.FillAmount = amount;
        rig.Settle();
        UiDrawCommand cmd = Assert.Single(rig.Ui.DrawList.Commands);
        Vector2[] p = cmd.Points!;
        // Treats the points as a fan around p[0]: half the cross product of two neighbouring
        // spokes is one triangle's area, and Abs drops the winding sign.
        float area = 0f;
        for (int i = 1; i < p.Length - 1; i++)
        {
            Vector2 a = p[i] - p[0];
            Vector2 b = p[i + 1] - p[0];
            area += MathF.Abs((a.X * b.Y) - (a.Y * b.X)) * 0.5f;
        }
        // For a square, equal angles sweep equal areas only at the eighths; the fan follows the
        // boundary, so check the area against the exact sector of the square instead.
        float exact = ExactSquareSector(amount) * 200f * 200f;
        Assert.Equal(exact, area, exact * 0.001f);
        Assert.Equal(new Vector2(960f, 440f), p[1]);
        // Clockwise on screen: the second boundary point is to the right of the start.
        Assert.True(p[2].X > p[1].X);
    }

    private static float ExactSquareSector(float amount)
    {
        // Area of a unit square swept from 12 o'clock clockwise by amount of a turn, by fine sampling.
        const int n = 100_000;
        float area = 0f;
        float sweep = amount * MathF.PI * 2f;
        for (int i = 0; i < n; i++)
        {
            // Midpoint of step i. -PI / 2 points up, and growing angles turn clockwise because
            // screen Y grows downwards.
            float a = (-MathF.PI / 2f) + (sweep * (i + 0.5f) / n);
            // Distance from the centre to the unit square's edge at this angle: 0.5 straight up,
            // about 0.707 at a corner.
            float r = 0.5f / MathF.Max(MathF.Abs(MathF.Cos(a)), MathF.Abs(MathF.Sin(a)));
            area += 0.5f * r * r * (sweep / n);
        }
        return area;
    }

    [Fact]
    public void Group_alpha_multiplies_every_graphic_below_and_rounded_corners_and_borders_scale_with_the_canvas()
    {
        using var rig = new UiRig(1280, 720);
        Image panel = UiFactory.Panel(rig.Canvas, "panel", new Colour(1f, 1f, 1f, 0.8f), new Vector2(300f, 300f), cornerRadius: 30f);
        panel.BorderWidth = 6f;
        panel.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UiFactory.Label(panel, "label", "Hi", colour: Colour.Black);
        rig.Settle();
        // The panel's fill comes first, then its border, then the child label. The scale is 1280 /
        // 1920 = 2/3, so radius 30 becomes 20 and border 6 becomes 4; the panel's alpha is 0.8 *
        // 0.5 = 0.4.
        UiDrawCommand fill = rig.Ui.DrawList.Commands[0];
        UiDrawCommand border = rig.Ui.DrawList.Commands[1];
        UiDrawCommand text = rig.Ui.DrawList.Commands[2];
        Assert.Equal(0.4f, fill.Colour.A, 4);
        Assert.Equal(20f, fill.Radius, 3);
        Assert.Equal(UiDrawKind.Border, border.Kind);
        Assert.Equal(4f, border.LineWidth, 3);
        Assert.Equal(0.5f, text.Colour.A, 4);
        Assert.Equal("Hi", text.TextSlice);
    }
}

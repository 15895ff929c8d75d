/*
 * Shows five generated sprites on a canvas in a hidden window and follows the UI backend's texture
 * count while they are drawn, disabled and left idle. Frames are stepped by hand, so the idle
 * period is a known number of draws. One sprite is then enabled again and a captured pixel proves
 * that it is drawn in its own colour.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.UI;

namespace Quorvale.Window.Tests.UI;

public class SpriteTextureWindowTests
{
    // Scenes make sprites of their own (the city's map is one per load); a sprite nobody
    // draws any more must give its texture back, or every load keeps another one for good.
    [WindowFact]
    public void A_sprite_no_longer_drawn_gives_its_texture_back_and_draws_again_when_it_returns()
    {
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true }, new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Overlay.Visible = false;
        host.Open();
        Canvas canvas = UiFactory.Canvas(host, "Sprites");
        var images = new List<Image>();
        for (int i = 0; i < 5; i++)
        {
            Image image = UiFactory.Panel(canvas, $"Sprite{i}", Colour.White, new Vector2(100f, 100f));
            image.Sprite = UiSprite.Generate($"Solid{i}", 8, 8, (_, _) => new Colour(0.9f, 0.1f, 0.1f));
            image.RectTransform.Place(new Vector2(0f, 1f), new Vector2(20f + (i * 120f), -20f), new Vector2(100f, 100f));
            images.Add(image);
        }
        host.RunOneFrame(1f / 60f);
        var backend = (RaylibUiBackend)UiSystem.For(host).Backend;
        // Read after the first drawn frame and used as the baseline for the later check. Other
        // textures may be counted too, hence "at least five" here and a difference of exactly five
        // afterwards.
        int withSprites = backend.TextureCount;
        Assert.True(withSprites >= 5, $"{withSprites} textures while five sprites show");

        foreach (Image image in images)
        {
            image.Enabled = false;
        }
        // The idle limit is given in draws, so the loop renders real frames; the extra 120 leave a
        // margin past it.
        for (int f = 0; f < RaylibUiBackend.SpriteIdleDraws + 120; f++)
        {
            host.RunOneFrame(1f / 60f);
        }
        Assert.Equal(withSprites - 5, backend.TextureCount);

        images[0].Enabled = true;
        host.RunOneFrame(1f / 60f);
        host.RunOneFrame(1f / 60f);
        FrameCapture frame = host.Window!.CaptureFrame();
        UiRect r = images[0].RectTransform.ScreenRect;
        var pixel = frame.GetPixel((int)r.Center.X, (int)r.Center.Y);
        Assert.True(pixel.R > 200 && pixel.G < 60, $"sprite pixel {pixel}");
    }
}

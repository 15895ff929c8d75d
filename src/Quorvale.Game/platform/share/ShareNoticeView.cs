/*
 * Turns each notice the share service raises into a fresh canvas holding a panel and a label. The
 * view keeps no reference to what it built: the previous strip is found by its object name, and an
 * Expiry component on the root counts down and destroys it.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Platform.Share;

/// <summary>
/// Shows the desktop share service's notice as a strip at the bottom of the screen for
/// a few seconds (real time), over everything, without catching clicks.
/// </summary>
public sealed class ShareNoticeView
{
    public const float Seconds = 3.5f;
    public const string ObjectName = "Share Notice";

    private readonly Host _host;

    public ShareNoticeView(Host host, DesktopShareService share)
    {
        _host = host;
        share.NoticeShown += Show;
    }

    private void Show(string notice)
    {
        // A notice raised while an earlier one is still up replaces it, so the new text gets its
        // full time.
        SceneObject? old = _host.Find(ObjectName);
        if (old != null)
        {
            SceneObject.Destroy(old);
        }
        SceneObject root = _host.Scenes.Survivors.CreateObject(ObjectName);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.SortOrder = 9_000;
        Image strip = UiFactory.Panel(canvas, "Strip", new Colour(0.05f, 0.06f, 0.09f, 0.92f), new Vector2(1400f, 110f), 20f);
        strip.RaycastTarget = false;
        strip.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1400f, 110f));
        Text text = UiFactory.Label(strip, "Text", notice, 36f, TextAnchor.MiddleCenter, Colour.White, new Vector2(1360f, 100f));
        text.RectTransform.Stretch();
        root.AddComponent<Expiry>();
    }

    private sealed class Expiry : Behaviour
    {
        private float _left = Seconds;

        protected override void OnFrame()
        {
            // Unscaled time keeps the countdown running at a time scale of 0; at 60 frames a
            // second it lasts about 210 frames.
            _left -= Time.UnscaledDeltaTime;
            if (_left <= 0f)
            {
                Destroy(Object);
            }
        }
    }
}

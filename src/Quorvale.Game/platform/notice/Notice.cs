using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.UI;
using Quorvale.Game.Language;

namespace Quorvale.Game.Platform.Notice;

/// <summary>
/// A short message at the bottom of the screen, over every scene's own screens (and under
/// ads), for a few seconds of real time, optionally with a COPY button that puts a text on
/// the clipboard. It is how a button that cannot do its job on this desktop still answers:
/// a link no browser opened shows its address to copy, a gift paid later says so.
/// One notice at a time; a new one replaces the last.
/// </summary>
public static class Notice
{
    public const string ObjectName = "Notice";
    public const int SortOrder = 9_500;
    public const float Seconds = 4f;

    /// <summary>Longer when there is something to copy.</summary>
    public const float SecondsWithCopy = 10f;

    public const string Opening = "Opening in your browser:";
    public const string NoBrowser = "No browser could open this address; copy it instead:";
    public const string Copied = "Copied to the clipboard.";
    public const string CopyFailed = "The clipboard could not be reached; the address is:";

    /// <summary>Opens a web address and shows it, with a COPY button, whether or not a browser took it.</summary>
    public static bool OpenLink(Host host, string address)
    {
        bool opened = host.App.OpenUrl(address);
        Show(host, Lang.T(opened ? Opening : NoBrowser) + "\n" + address, address);
        return opened;
    }

    /// <summary>Shows a message; with <paramref name="copy"/>, a COPY button for that text.</summary>
    public static void Show(Host host, string message, string? copy = null)
    {
        SceneObject? old = host.Scenes.Survivors.Roots.FirstOrDefault(r => r.Name == ObjectName && !r.IsPendingDestroy);
        if (old != null)
        {
            SceneObject.Destroy(old);
        }
        SceneObject root = host.Scenes.Survivors.CreateObject(ObjectName);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.Navigable = true;
        canvas.SortOrder = SortOrder;
        Image strip = UiFactory.Panel(canvas, "Strip", new Colour(0.05f, 0.06f, 0.09f, 0.94f), new Vector2(1500f, 140f), 20f);
        strip.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1500f, 140f));
        float textWidth = copy == null ? 1440f : 1200f;
        Text text = UiFactory.Label(strip, "Text", message, 32f, TextAnchor.MiddleCenter, Colour.White, new Vector2(textWidth, 130f));
        text.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(textWidth, 130f));
        Expiry expiry = root.AddComponent<Expiry>();
        expiry.Left = copy == null ? Seconds : SecondsWithCopy;
        if (copy != null)
        {
            Button button = UiFactory.Button(strip, "Copy", Lang.T("COPY"), new Vector2(220f, 90f), () =>
            {
                text.Value = (host.Clipboard.TrySetText(copy) ? Lang.T(Copied) : Lang.T(CopyFailed)) + "\n" + copy;
                expiry.Left = Seconds;
            });
            button.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(220f, 90f));
        }
    }

    /// <summary>The notice on screen now, or null.</summary>
    public static Text? Current(Host host) =>
        host.Scenes.Survivors.Roots.FirstOrDefault(r => r.Name == ObjectName && !r.IsPendingDestroy)?.GetComponentsInChildren<Text>().FirstOrDefault();

    private sealed class Expiry : Behaviour
    {
        public float Left = Seconds;

        protected override void OnFrame()
        {
            Left -= Time.UnscaledDeltaTime;
            if (Left <= 0f)
            {
                Destroy(Object);
            }
        }
    }
}

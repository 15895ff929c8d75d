using System.Numerics;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Tests.UI;

/// <summary>A headless host with one canvas and pointer and keyboard helpers that run the frames they need.</summary>
public sealed class UiRig : IDisposable
{
    public UiRig(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Ui = UiSystem.For(Host);
        Ui.ScreenSize = new Vector2(width, height);
        Canvas = UiFactory.Canvas(Host, "Canvas");
    }

    public HeadlessHost Host { get; }

    public UiSystem Ui { get; }

    public Canvas Canvas { get; }

    public ScriptedInput Script => Host.Script;

    private long Next => Host.FrameCount + 1;

    /// <summary>Runs one frame so layout and starts have happened.</summary>
    public void Settle() => Host.Step();

    /// <summary>A click at a window pixel: pressed for one frame, released the next.</summary>
    public void Click(Vector2 at)
    {
        Script.Click(at, Next);
        Host.RunFrames(2);
    }

    public void Click(RectTransform element)
    {
        Ui.Layout(); // an element made this frame has no rectangle yet
        Click(element.ScreenRect.Center);
    }

    /// <summary>Press at one point, move through the others one frame each, release at the last.</summary>
    public void Drag(params Vector2[] path)
    {
        long f = Next;
        Script.At(f, s => { s.MousePosition = path[0]; s.MouseHeld.Add(MouseButton.Left); });
        for (int i = 1; i < path.Length; i++)
        {
            Vector2 p = path[i];
            Script.MouseTo(p, f + i);
        }
        Script.At(f + path.Length, s => s.MouseHeld.Remove(MouseButton.Left));
        Host.RunFrames(path.Length + 1);
    }

    public void Type(string text)
    {
        Script.TypeAt(text, Next);
        Host.Step();
    }

    public void Tap(Key key, params Key[] modifiers)
    {
        long f = Next;
        foreach (Key m in modifiers)
        {
            Script.HoldKey(m, f, f);
        }
        Script.TapKey(key, f);
        Host.RunFrames(2);
    }

    public void Dispose() => Host.Dispose();
}

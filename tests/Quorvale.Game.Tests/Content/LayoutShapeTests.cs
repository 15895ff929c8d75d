/*
 * Loads the menu and driving scenes at a range of window sizes, walks through their panels and
 * runs one shared geometric check on each screen. The tests set the window size on the rig, load a
 * scene and drive the real menu, settings and pause objects; Check then steps a frame, lays out
 * the UI and gathers problems from the active canvases. Problems are collected rather than thrown
 * one at a time, so a single failure lists what is wrong on that screen. The rig is shared state
 * within a test, so each step starts from the panel the previous one left open.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Content.Showcase;
using Quorvale.Game.Content.Showcase.Demo;
using Quorvale.Game.Frontend;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Content;

/// <summary>
/// The screens hold at any window shape: nothing drawn falls outside the window and no two
/// controls the pointer can reach overlap, from 1024x600 up and at 4:3, 16:10, 16:9 and 21:9,
/// and at the odd shapes players reported (1280x400, 800x700).
/// </summary>
public sealed class LayoutShapeTests : IDisposable
{
    private readonly SceneRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public static TheoryData<int, int> Shapes() => new()
    {
        { 1024, 600 }, { 1024, 768 }, { 1680, 1050 }, { 1920, 1080 }, { 2560, 1080 }, { 1280, 400 }, { 800, 700 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_menu_settings_and_garage_fit_and_nothing_overlaps(int width, int height)
    {
        _rig.Ui.ScreenSize = new Vector2(width, height);
        _rig.Load(MenuScene.Name);
        MenuManager menu = MenuManager.Instance!;
        Check("home");
        menu.GameSetting();
        SettingManager settings = _rig.Host.FindObjectOfType<SettingManager>()!;
        for (int tab = 0; tab < settings.Header.Count; tab++)
        {
            settings.HeaderSelect(tab);
            Check("settings tab " + tab);
        }
        menu.GameSettingBack();
        menu.GameMode(0);
        Check("garage");
        menu.GameModeBack();
        menu.GameMode(4);
        Check("garage without drive");
        // With DRIVE hidden, the other two buttons sit about the middle.
        UiRect up = _rig.Get<RectTransform>("Menu Canvas/Garage Panel/Upgrade").ScreenRect;
        UiRect custom = _rig.Get<RectTransform>("Menu Canvas/Garage Panel/Customize").ScreenRect;
        // The middle of the pair is the average of Upgrade's left edge and Customize's right edge.
        // At a width of 1280 it must come to 640, compared after rounding to whole units.
        Assert.Equal(width / 2f, (up.X + custom.X + custom.Width) / 2f, 0);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_driving_huds_and_their_pause_fit_and_nothing_overlaps(int width, int height)
    {
        _rig.Ui.ScreenSize = new Vector2(width, height);
        foreach (string scene in new[] { PlayerCarsScene.SceneName, VehicleDemo.SceneName })
        {
            _rig.Load(scene);
            Check(scene + " hud");
            PauseMenu pause = _rig.Host.FindObjectOfType<PauseMenu>()!;
            pause.Pause();
            _rig.Host.Step();
            Check(scene + " paused");
            pause.OpenSettings();
            _rig.Host.Step();
            Check(scene + " settings");
            pause.BackToMenu();
        }
        // The loop above ends by going back to the menu, so the demo is loaded again before its
        // tuning panel is looked up.
        _rig.Load(VehicleDemo.SceneName);
        _rig.Get<Toggle>("Demo UI/Tuning panel/Touch controls").IsOn = true;
        _rig.Host.FindObjectOfType<Quorvale.Game.Stunts.VehicleSpawner>()!.SpawnCompact();
        _rig.Host.RunFrames(2);
        Check("demo with touch controls");
    }

    private void Check(string screen)
    {
        // Rects are read after a step and a fresh layout, so that changes made just before the
        // call are measured and not the previous arrangement.
        _rig.Host.Step();
        _rig.Ui.Layout();
        Vector2 size = _rig.Ui.ScreenSize;
        var problems = new List<string>();
        var reachable = new List<(Selectable Control, UiRect Rect)>();
        foreach (Canvas canvas in _rig.Ui.Canvases.Where(c => c.IsActiveAndEnabled))
        {
            foreach (Graphic g in canvas.Object.GetComponentsInChildren<Graphic>())
            {
                // && binds tighter than ||, so the transparency test applies to borderless images
                // alone. A clear image with a border is still measured, and so is clear text that
                // has characters.
                if (!g.IsActiveAndEnabled || (g is Text t && t.Value.Length == 0) || g.Colour.A <= 0.01f && g is Image { BorderWidth: <= 0f })
                {
                    continue;
                }
                UiRect r = g.RectTransform.ScreenRect;
                // One unit of slack absorbs rounding: in a window 800 wide, a right edge at 801
                // passes and one at 801.5 is reported.
                if (r.X < -1f || r.Y < -1f || r.X + r.Width > size.X + 1f || r.Y + r.Height > size.Y + 1f)
                {
                    problems.Add($"{Path(g.Object)} at {r} is outside {size}");
                }
                // Line widths are in canvas units and the rect is in screen units, hence the
                // scale. A line of 100 at scale 1.5 is 150 wide and is reported in a box of 148.
                if (g is Text text && text.FitWords && text.Lines.Any(l => l.Width * canvas.ScaleFactor > r.Width + 1f))
                {
                    problems.Add($"{Path(g.Object)}: '{text.Value}' is wider than its box");
                }
                // A wrapped line that starts on a letter, with another letter just before it, was
                // cut inside a word. "Customize" with a line starting at index 6 has 'm' before
                // and 'i' after, so it is reported.
                if (g is Text broken && broken.Lines.Skip(1).Any(l => l.Start > 0 && l.Start < broken.Value.Length && char.IsLetter(broken.Value[l.Start - 1]) && char.IsLetter(broken.Value[l.Start])))
                {
                    problems.Add($"{Path(g.Object)}: '{broken.Value}' breaks in the middle of a word");
                }
            }
            foreach (Selectable s in canvas.Object.GetComponentsInChildren<Selectable>())
            {
                UiRect r = s.RectTransform.ScreenRect;
                // A control counts when the pointer, put at its centre, hits that very control.
                // One that is disabled or covered by a panel drops out, so a screen behind an
                // overlay raises no false overlaps.
                if (s.IsInteractable() && ReferenceEquals(_rig.Ui.SelectableAt(r.Center), s))
                {
                    reachable.Add((s, r));
                }
            }
        }
        for (int i = 0; i < reachable.Count; i++)
        {
            for (int j = i + 1; j < reachable.Count; j++)
            {
                UiRect a = reachable[i].Rect;
                UiRect b = reachable[j].Rect;
                // The shared width is the nearer right edge minus the farther left edge, and is
                // negative when the two stand apart. Spans 0 to 100 and 90 to 190 share 100 - 90 =
                // 10.
                float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
                float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
                // A control inside another one overlaps it by design, so parent and child pairs
                // are let through whichever of them was found first.
                bool nested = reachable[i].Control.Transform.IsChildOf(reachable[j].Control.Transform) || reachable[j].Control.Transform.IsChildOf(reachable[i].Control.Transform);
                if (w > 1f && h > 1f && !nested)
                {
                    problems.Add($"{Path(reachable[i].Control.Object)} overlaps {Path(reachable[j].Control.Object)}");
                }
            }
        }
        // Distinct and Take shorten the message; the verdict rests on the full list.
        Assert.True(problems.Count == 0, $"{screen} at {size}:\n" + string.Join("\n", problems.Distinct().Take(30)));
    }

    /// <summary>
    /// Builds the name from the root down, as in "Menu Canvas/Garage Panel/Upgrade". Within this
    /// class the name hides System.IO.Path.
    /// </summary>
    private static string Path(SceneObject o) => o.Transform.Parent == null ? o.Name : Path(o.Transform.Parent.Object) + "/" + o.Name;
}

/*
 * Works the widget gallery scene in a headless host, partly with scripted clicks and keys and
 * partly by setting widget values in code. Each test opens its own host, finds widgets by object
 * name and disposes the host when done. Scripted input is booked for a coming frame, so frames
 * must run before its effect is checked, while values set in code are checked at once.
 */
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Showcase.Ui;

namespace Quorvale.Game.Tests.Content;

public class UiGalleryTests
{
    /// <summary>
    /// Loads the gallery and runs two frames before handing it over. The caller owns the host and
    /// must dispose it.
    /// </summary>
    private static (HeadlessHost Host, UiSystem Ui, GalleryState State) Open()
    {
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(UiGallery.SceneName);
        host.RunFrames(2);
        return (host, UiSystem.For(host), host.FindObjectOfType<GalleryState>()!);
    }

    /// <summary>
    /// Inactive objects are searched as well, so widgets on a closed panel can be found. A wrong
    /// name ends in a null reference here, not in a failed assertion.
    /// </summary>
    private static T Named<T>(Host host, string name) where T : Component =>
        host.Scenes.ActiveScene.Find(name, includeInactive: true)!.GetComponent<T>()!;

    private static void Click(HeadlessHost host, UiSystem ui, RectTransform element)
    {
        // Layout runs first so that the rectangle read on the next line is current; rows added or
        // removed earlier may have moved the element.
        ui.Layout();
        // The click is booked for the next frame, and the two frames run after it carry it out.
        host.Script.Click(element.ScreenRect.Center, host.FrameCount + 1);
        host.RunFrames(2);
    }

    [Fact]
    public void The_gallery_holds_every_widget_kind()
    {
        (HeadlessHost host, UiSystem ui, _) = Open();
        using (host)
        {
            Assert.Equal(UiGallery.SceneName, host.Scenes.ActiveSceneName);
            foreach (Type kind in new[] { typeof(Button), typeof(Slider), typeof(Toggle), typeof(ToggleGroup), typeof(InputField), typeof(ScrollList), typeof(Animator), typeof(CanvasGroup), typeof(RectMask), typeof(VerticalLayoutGroup), typeof(HorizontalLayoutGroup), typeof(GridLayoutGroup), typeof(Text), typeof(Image), typeof(AudioListener), typeof(AudioSource) })
            {
                // IsInstanceOfType accepts subclasses too, and the kind's name becomes the failure
                // message.
                Assert.True(host.Scenes.ActiveScene.AllObjects(includeInactive: true).Any(o => o.Components.Any(kind.IsInstanceOfType)), kind.Name);
            }
            Image[] images = host.FindObjectsOfType<Image>();
            // Looping over the enum means that a newly added fill method fails here until the
            // gallery shows an image using it.
            foreach (ImageFillMethod method in Enum.GetValues<ImageFillMethod>())
            {
                Assert.Contains(images, i => i.FillMethod == method);
            }
            Assert.Contains(images, i => i.Sprite != null);
            Assert.Contains(ui.DrawList.Texts(), t => t == "Quorvale UI Gallery");
        }
    }

    [Fact]
    public void Its_widgets_work_rows_come_and_go_and_escape_closes_the_drawer()
    {
        (HeadlessHost host, UiSystem ui, GalleryState state) = Open();
        using (host)
        {
            Text status = Named<Text>(host, "Status");
            Click(host, ui, Named<RectTransform>(host, "Click"));
            Assert.Equal("Clicked once", status.Value);
            // A click on the locked button must leave the count alone, so the next good click
            // reads 2 and not 3.
            Click(host, ui, Named<RectTransform>(host, "Locked"));
            Assert.Equal("Clicked once", status.Value);
            Click(host, ui, Named<RectTransform>(host, "Click"));
            Assert.Equal("Clicked 2 times", status.Value);

            int rows = state.RoomCount;
            Click(host, ui, Named<RectTransform>(host, "AddRow"));
            Assert.Equal(rows + 1, state.RoomCount);
            Click(host, ui, Named<RectTransform>(host, "RemoveRow"));
            Click(host, ui, Named<RectTransform>(host, "RemoveRow"));
            host.Step();
            // One row added and two removed leave one fewer than at the start: 5 would go to 6,
            // then 4. This counts the row objects in the list, where the check above reads the
            // state's own number.
            Assert.Equal(rows - 1, Named<ScrollList>(host, "RoomList").Content!.Transform.ChildCount);

            // Setting the value in code must notify listeners just as a drag would, or the label
            // would keep its old text.
            Named<Slider>(host, "Laps").Value = 7f;
            Assert.Equal("Laps 7", Named<Text>(host, "LapsText").Value);

            Click(host, ui, Named<RectTransform>(host, "Drawer"));
            host.Advance(0.5f);
            Assert.True(state.DrawerOpen);
            host.Script.TapKey(Key.Escape, host.FrameCount + 1);
            host.Advance(0.5f);
            Assert.False(state.DrawerOpen);
            // Closing must also switch the panel object off, beyond clearing the flag on the
            // state.
            Assert.False(host.Scenes.ActiveScene.Find("_MoreOptionPanel", includeInactive: true)!.ActiveSelf);

            // The engine loop follows the rev slider once switched on.
            Click(host, ui, Named<RectTransform>(host, "EngineSound"));
            Named<Slider>(host, "Revs").Value = 2.5f;
            // Single throws unless exactly one source has a clip and loops, so a second looping
            // sound in the gallery would break this lookup.
            AudioSource engine = host.FindObjectsOfType<AudioSource>().Single(s => s.Clip != null && s.Loop);
            Assert.True(engine.IsPlaying);
            Assert.Equal(2.5f, engine.Pitch);
        }
    }
}

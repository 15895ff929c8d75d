/*
 * Checks a scroll list by wheel, by drag and by click. The nested Rooms fixture builds a list
 * filled with rows that log their names when clicked, and settles it so that the content size is
 * known before a test reads it. ScrollPosition.Y grows as the content moves up, and MaxScroll is
 * the content height less the viewport height, never below zero. Tests send input through the rig,
 * run frames and then compare positions, clipping and the click log.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Tests.UI;

public class ScrollListTests
{
    // A room list: 400 x 500 with 8 px padding, rows of 100 with 8 px spacing, made and destroyed at run time.
    private sealed class Rooms : IDisposable
    {
        /// <summary>
        /// Rig and the lists are initialized before this body runs, so the list can be built on the
        /// rig's canvas straight away.
        /// </summary>
        public Rooms(int rows)
        {
            List = UiFactory.ScrollList(Rig.Canvas, "RoomList", new Vector2(400f, 500f));
            for (int i = 0; i < rows; i++)
            {
                AddRow();
            }
            Rig.Settle();
        }

        public UiRig Rig { get; } = new();

        public ScrollList List { get; }

        public List<Button> Rows { get; } = new();

        public List<string> Clicked { get; } = new();

        public Button AddRow()
        {
            // The name uses the count before the row is added, so numbering starts at Room0 and
            // matches the index in Rows.
            string name = "Room" + Rows.Count;
            Button row = UiFactory.Button(List.Content!, name, name, new Vector2(0f, 100f), () => Clicked.Add(name));
            Rows.Add(row);
            return row;
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_wheel_scrolls_within_the_content_and_rows_made_or_destroyed_at_run_time_change_how_far()
    {
        using var rooms = new Rooms(10);
        // 10 rows: 10 * 100 + 9 * 8 = 1072 of content in a 484 viewport.
        Assert.Equal(1072f - 484f, rooms.List.MaxScroll.Y, 2);
        rooms.Rig.Script.MouseTo(rooms.List.RectTransform.ScreenRect.Center, rooms.Rig.Host.FrameCount + 1);
        rooms.Rig.Script.ScrollAt(-2f, rooms.Rig.Host.FrameCount + 1);
        rooms.Rig.Host.RunFrames(2);
        // Two notches down move 160 pixels, so one notch is 80, and a negative wheel value scrolls
        // towards the end.
        Assert.Equal(160f, rooms.List.ScrollPosition.Y);
        Assert.Equal(rooms.List.RectTransform.ScreenRect.Y + 8f - 160f, rooms.Rows[0].RectTransform.ScreenRect.Y, 2);

        // Fifty notches would be 4000 pixels; the position stops at the maximum of 1072 - 484 =
        // 588.
        rooms.Rig.Script.ScrollAt(-50f, rooms.Rig.Host.FrameCount + 1);
        rooms.Rig.Host.RunFrames(2);
        Assert.Equal(588f, rooms.List.ScrollPosition.Y, 2);
        Assert.Equal(1f, rooms.List.VerticalNormalizedPosition, 3);

        // The three rows left need 3 * 100 + 2 * 8 = 316 pixels, less than the viewport, so the
        // old position has to fall back to 0 as well.
        foreach (Button row in rooms.Rows.Skip(3))
        {
            SceneObject.Destroy(row.Object);
        }
        rooms.Rig.Host.RunFrames(2);
        Assert.Equal(0f, rooms.List.MaxScroll.Y);
        Assert.Equal(0f, rooms.List.ScrollPosition.Y);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_clipped_for_drawing_and_for_clicks()
    {
        using var rooms = new Rooms(10);
        UiRect view = rooms.List.RectTransform.ScreenRect;
        Button last = rooms.Rows[^1];
        Assert.True(last.RectTransform.ScreenRect.Y > view.Bottom);
        Assert.DoesNotContain(rooms.Rig.Ui.DrawList.Commands, c => c.Element == last.RectTransform);
        // Row 4 starts at 8 + 4 * 108 = 440 and runs past the viewport's bottom edge at 492.
        UiRect row4 = rooms.Rows[4].RectTransform.ScreenRect;
        // This point lies within row 4, which reaches 540 from the list's top, but below the
        // list's edge at 500, so the row must not react.
        rooms.Rig.Click(new Vector2(row4.Center.X, view.Bottom + 5f));
        Assert.Empty(rooms.Clicked);
        rooms.Rig.Click(new Vector2(row4.Center.X, view.Bottom - 20f));
        Assert.Equal(new[] { "Room4" }, rooms.Clicked);
        UiDrawCommand clipped = rooms.Rig.Ui.DrawList.By(rooms.Rows[4].RectTransform).First();
        // The clip ends at the viewport, 8 pixels of padding above the list's own bottom edge.
        Assert.Equal(view.Bottom - 8f, clipped.Clip.Bottom, 2);
    }

    [Fact]
    public void Dragging_a_row_scrolls_the_list_instead_of_clicking_the_row_and_a_flick_glides_on()
    {
        using var rooms = new Rooms(10);
        Vector2 start = rooms.Rows[2].RectTransform.ScreenRect.Center;
        // Moving the pointer up by 120 pulls the content up with it, so the position grows by at
        // least that much.
        rooms.Rig.Drag(start, start - new Vector2(0f, 30f), start - new Vector2(0f, 120f));
        Assert.Empty(rooms.Clicked);
        float afterDrag = rooms.List.ScrollPosition.Y;
        Assert.True(afterDrag >= 120f, $"scrolled {afterDrag}");
        rooms.Rig.Host.RunFrames(10);
        Assert.True(rooms.List.ScrollPosition.Y > afterDrag, "no glide after the flick");

        // A small wobble under the threshold is still a click.
        Vector2 row0 = rooms.Rows[3].RectTransform.ScreenRect.Center;
        // Lets the glide run out, so that the row does not move away under the next press.
        rooms.Rig.Host.RunFrames(200);
        // Row 5's centre is 598 from the list's top when unscrolled. With a scroll between 120 and
        // 588 it lies between 478 and 10, inside the viewport's 8 to 492, so it can be clicked
        // wherever the glide stopped.
        row0 = rooms.Rows[5].RectTransform.ScreenRect.Center;
        // The pointer travels 5 pixels in all: the length of (3, 4).
        rooms.Rig.Drag(row0, row0 + new Vector2(3f, 4f));
        Assert.Equal(new[] { "Room5" }, rooms.Clicked);
    }
}

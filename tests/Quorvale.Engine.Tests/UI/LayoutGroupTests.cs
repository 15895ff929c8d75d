/*
 * Checks how column, row and grid layout groups place their children. Each test makes a box with
 * its top left corner at screen (100, 100), adds a group and some children, runs a layout and
 * compares screen rectangles. Expected positions therefore start at 100 plus any padding. The
 * box's own height is only a starting value where ResizeToContent is set, since the layout
 * replaces it.
 */
using System.Numerics;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Tests.UI;

public class LayoutGroupTests
{
    private static RectTransform Box(UiRig rig, Vector2 size)
    {
        RectTransform box = UiFactory.Element(rig.Canvas, "box").Place(Vector2.Zero, new Vector2(100f, 100f), size);
        return box;
    }

    [Fact]
    public void A_column_stacks_active_children_with_padding_and_spacing_and_can_grow_to_fit_them()
    {
        using var rig = new UiRig();
        RectTransform box = Box(rig, new Vector2(400f, 50f));
        VerticalLayoutGroup column = box.Object.AddComponent<VerticalLayoutGroup>();
        // The order is left, top, right, bottom, as the expected numbers show: children start at
        // 100 + 10 and 100 + 20 and are 400 - 10 - 30 = 360 wide.
        column.Padding = new UiPadding(10f, 20f, 30f, 40f);
        column.Spacing = 5f;
        column.ResizeToContent = true;
        RectTransform a = UiFactory.Element(box, "a", new Vector2(0f, 60f));
        RectTransform gone = UiFactory.Element(box, "gone", new Vector2(0f, 500f));
        gone.Object.SetActive(false);
        RectTransform b = UiFactory.Element(box, "b", new Vector2(0f, 80f));
        RectTransform free = UiFactory.Element(box, "free").Place(Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        free.Object.AddComponent<LayoutElement>().IgnoreLayout = true;
        rig.Ui.Layout();

        Assert.Equal(new UiRect(110f, 120f, 360f, 60f), a.ScreenRect);
        // 120 + 60 + 5 = 185: the inactive child between the two takes neither its 500 pixels nor
        // a second gap.
        Assert.Equal(new UiRect(110f, 185f, 360f, 80f), b.ScreenRect);
        Assert.Equal(new UiRect(100f, 100f, 10f, 10f), free.ScreenRect);
        Assert.Equal(20f + 60f + 5f + 80f + 40f, box.ScreenRect.Height);

        // A row created at run time grows the column at the next layout.
        UiFactory.Element(box, "c", new Vector2(0f, 100f));
        rig.Ui.Layout();
        Assert.Equal(20f + 60f + 5f + 80f + 5f + 100f + 40f, box.ScreenRect.Height);
    }

    [Fact]
    public void A_row_shares_spare_room_by_flexible_weight_and_aligns_children_it_does_not_stretch()
    {
        using var rig = new UiRig();
        RectTransform box = Box(rig, new Vector2(1000f, 100f));
        HorizontalLayoutGroup row = box.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10f;
        // Children keep their own heights, so the alignment decides Y: in the 100 high box a 40
        // high child starts 30 down, at 130. Without a flexible weight the first child also keeps
        // its width of 200.
        row.ControlChildCrossSize = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        RectTransform fixedOne = UiFactory.Element(box, "fixed", new Vector2(200f, 40f));
        RectTransform one = UiFactory.Element(box, "one", new Vector2(0f, 60f));
        one.Object.AddComponent<LayoutElement>().FlexibleWidth = 1f;
        RectTransform three = UiFactory.Element(box, "three", new Vector2(0f, 100f));
        three.Object.AddComponent<LayoutElement>().FlexibleWidth = 3f;
        rig.Ui.Layout();

        // 1000 - 200 - 2 * 10 = 780 spare, split 1 : 3.
        Assert.Equal(new UiRect(100f, 130f, 200f, 40f), fixedOne.ScreenRect);
        Assert.Equal(new UiRect(310f, 120f, 195f, 60f), one.ScreenRect);
        Assert.Equal(new UiRect(515f, 100f, 585f, 100f), three.ScreenRect);
    }

    // Columns: fixed column count (0 = as many as fit), width of the grid, expected columns.
    [Theory]
    [InlineData(3, 1000f, 3)]
    [InlineData(0, 1000f, 4)]
    [InlineData(0, 150f, 1)]
    public void A_grid_fills_rows_of_equal_cells(int columns, float width, int expectedColumns)
    {
        using var rig = new UiRig();
        RectTransform box = Box(rig, new Vector2(width, 10f));
        GridLayoutGroup grid = box.Object.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200f, 120f);
        grid.CellSpacing = new Vector2(20f, 10f);
        grid.Columns = columns;
        grid.ResizeToContent = true;
        // ToList creates the seven cells once, before the layout; the lazy query would create new
        // ones on each pass.
        var cells = Enumerable.Range(0, 7).Select(i => UiFactory.Element(box, "level" + i)).ToList();
        rig.Ui.Layout();

        for (int i = 0; i < cells.Count; i++)
        {
            int col = i % expectedColumns;
            int row = i / expectedColumns;
            Assert.Equal(new UiRect(100f + (col * 220f), 100f + (row * 130f), 200f, 120f), cells[i].ScreenRect);
        }
        // Rounds up: seven cells in three columns give 6 / 3 + 1 = 3 rows, and a height of 3 * 120
        // + 2 * 10 = 380.
        int rows = ((cells.Count - 1) / expectedColumns) + 1;
        Assert.Equal((rows * 120f) + ((rows - 1) * 10f), box.ScreenRect.Height);
    }
}

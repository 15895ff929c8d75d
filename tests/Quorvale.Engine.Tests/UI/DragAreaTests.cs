/*
 * Checks a drag area through a UiRig: pointer positions become a value from 0 to 1 per axis, the
 * handle's anchor follows it, and a list subscribed before the first click records what is
 * reported.
 */
using System.Numerics;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Tests.UI;

public class DragAreaTests
{
    [Fact]
    public void A_drag_area_follows_the_pointer_on_both_axes_clamped_to_its_rectangle_and_moves_its_handle()
    {
        using var rig = new UiRig();
        Image pad = UiFactory.Panel(rig.Canvas, "pad", Quorvale.Engine.Core.Colour.White, new Vector2(400f, 200f));
        DragArea area = pad.Object.AddComponent<DragArea>();
        RectTransform knob = UiFactory.Element(pad, "knob", new Vector2(20f, 20f));
        area.HandleRect = knob;
        var seen = new List<Vector2>();
        area.OnValueChanged.Add(seen.Add);
        rig.Ui.Layout();
        UiRect r = area.RectTransform.ScreenRect;

        rig.Click(new Vector2(r.X + 100f, r.Y + 150f));
        // 100 of 400 pixels across gives 0.25 and 150 of 200 down gives 0.75, so Y grows downwards
        // from the top edge.
        Assert.Equal(new Vector2(0.25f, 0.75f), area.Value);
        Assert.Equal(area.Value, knob.AnchorMin);
        // A drag that leaves the rectangle holds the value at its edge rather than passing 1 or 0.
        rig.Drag(new Vector2(r.X + 200f, r.Y + 100f), new Vector2(r.Right + 300f, r.Y - 50f));
        Assert.Equal(new Vector2(1f, 0f), area.Value);
        Assert.All(seen, v => Assert.InRange(v.X, 0f, 1f));

        // Taken just before the silent set, so an equal count afterwards shows that no handler
        // ran.
        int reported = seen.Count;
        area.SetValueWithoutNotify(new Vector2(0.5f, float.NaN));
        Assert.Equal(new Vector2(0.5f, 0f), area.Value); // a non-finite axis keeps its value
        Assert.Equal(reported, seen.Count);
    }
}

using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// Keeps a row of buttons centred on what it shows: the shown ones are spaced evenly about
/// the middle, so hiding one (the garage's DRIVE in garage-only mode) closes the row up
/// instead of leaving it off-centre. The buttons stay where the scene put them in the
/// hierarchy; only their horizontal offsets change.
/// </summary>
public sealed class RowCentring : Behaviour
{
    public List<RectTransform> Items = new();

    public float Spacing = 60f;

    protected override void OnLateFrame() => Arrange();

    public void Arrange()
    {
        var shown = Items.Where(i => i.Object.ActiveSelf).ToList();
        float total = shown.Sum(i => i.SizeDelta.X) + (Spacing * Math.Max(0, shown.Count - 1));
        float x = -total / 2f;
        foreach (RectTransform item in shown)
        {
            float width = item.SizeDelta.X;
            // Items are anchored at the bottom centre with a centred pivot.
            item.AnchoredPosition = new Vector2(x + (width / 2f), item.AnchoredPosition.Y);
            x += width + Spacing;
        }
    }
}

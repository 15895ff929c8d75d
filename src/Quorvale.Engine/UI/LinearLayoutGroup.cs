/*
 * Places children one after another along a main axis, which Vertical sets to Y or X, with the
 * other axis as cross. ContentSize adds up what the children ask for, and Arrange turns the same
 * preferred sizes into rectangles. Both measure through PreferredSize, which calls ContentSize
 * again for a child that is itself a resizing group, so measuring recurses through nested groups.
 */
using System.Numerics;

namespace Quorvale.Engine.UI;

/// <summary>The shared arithmetic of a column and a row: one main axis, one cross axis.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>Space between neighbouring children, canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>Stretch every child across the group (width in a column, height in a row).</summary>
    public bool ControlChildCrossSize { get; set; } = true;

    private protected abstract bool Vertical { get; }

    /// <summary>
    /// Only the main axis follows the content; PreferredSize drops the cross size that ContentSize
    /// also returns.
    /// </summary>
    internal override (bool Width, bool Height) FitAxes => Vertical ? (false, true) : (true, false);

    internal override Vector2 ContentSize(Vector2 selfSize, List<RectTransform> children)
    {
        float main = 0f;
        float cross = 0f;
        foreach (RectTransform c in children)
        {
            Vector2 p = PreferredSize(c);
            main += Vertical ? p.Y : p.X;
            cross = MathF.Max(cross, Vertical ? p.X : p.Y);
        }
        // The floor of 0 keeps an empty group from subtracting one spacing.
        main += Spacing * Math.Max(0, children.Count - 1);
        return Vertical
            ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
            : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
    }

    internal override void Arrange(Vector2 selfSize, List<RectTransform> children)
    {
        if (children.Count == 0)
        {
            return;
        }
        float innerMain = Vertical ? selfSize.Y - Padding.Vertical : selfSize.X - Padding.Horizontal;
        float innerCross = Vertical ? selfSize.X - Padding.Horizontal : selfSize.Y - Padding.Vertical;
        var sizes = new Vector2[children.Count];
        float used = Spacing * (children.Count - 1);
        float flexTotal = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            sizes[i] = PreferredSize(children[i]);
            used += Vertical ? sizes[i].Y : sizes[i].X;
            (float fw, float fh) = Flexible(children[i]);
            flexTotal += Vertical ? fh : fw;
        }
        // Negative when the children overflow; they then keep their preferred sizes and are not
        // shrunk.
        float spare = innerMain - used;
        if (spare > 0f && flexTotal > 0f)
        {
            for (int i = 0; i < children.Count; i++)
            {
                (float fw, float fh) = Flexible(children[i]);
                // With 300 inside, two children of 100 and spacing 10, spare is 90; weights 1 and
                // 2 add 30 and 60.
                float extra = spare * ((Vertical ? fh : fw) / flexTotal);
                sizes[i] += Vertical ? new Vector2(0f, extra) : new Vector2(extra, 0f);
            }
            // The weights have used up the space, so alignment must not shift the run by it again.
            spare = 0f;
        }
        float alignMain = Vertical ? ChildAlignment.Vertical() : ChildAlignment.Horizontal();
        float alignCross = Vertical ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        // Clamped so that overflowing children start at the padding edge and run past the far end,
        // whatever the alignment.
        float pos = (Vertical ? Padding.Top : Padding.Left) + (MathF.Max(0f, spare) * alignMain);
        for (int i = 0; i < children.Count; i++)
        {
            float mainSize = Vertical ? sizes[i].Y : sizes[i].X;
            float crossSize = ControlChildCrossSize ? innerCross : (Vertical ? sizes[i].X : sizes[i].Y);
            // A stretched child leaves no difference here, so cross alignment only moves children
            // that keep their own size.
            float crossPos = (Vertical ? Padding.Left : Padding.Top) + ((innerCross - crossSize) * alignCross);
            children[i].LocalRect = Vertical
                ? new UiRect(crossPos, pos, crossSize, mainSize)
                : new UiRect(pos, crossPos, mainSize, crossSize);
            pos += mainSize + Spacing;
        }
    }
}

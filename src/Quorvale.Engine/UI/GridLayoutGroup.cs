using System.Numerics;

namespace Quorvale.Engine.UI;

/// <summary>
/// Places children in equal cells, row by row from the top-left (level buttons, colour
/// swatches): a fixed number of columns, or as many as fit the width when
/// <see cref="Columns"/> is 0. The block of cells is placed by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 CellSpacing { get; set; }

    /// <summary>Columns per row; 0 fits as many as the width allows (at least one).</summary>
    public int Columns { get; set; }

    internal override (bool Width, bool Height) FitAxes => (false, true);

    internal int ColumnCount(float width, int childCount)
    {
        int columns = Columns;
        if (columns <= 0)
        {
            float inner = width - Padding.Horizontal;
            columns = Math.Max(1, (int)MathF.Floor((inner + CellSpacing.X) / MathF.Max(1f, CellSize.X + CellSpacing.X)));
        }
        return Math.Max(1, Math.Min(columns, Math.Max(1, childCount)));
    }

    internal override Vector2 ContentSize(Vector2 selfSize, List<RectTransform> children)
    {
        int columns = ColumnCount(selfSize.X, children.Count);
        int rows = children.Count == 0 ? 0 : ((children.Count - 1) / columns) + 1;
        float w = (columns * CellSize.X) + (Math.Max(0, columns - 1) * CellSpacing.X);
        float h = (rows * CellSize.Y) + (Math.Max(0, rows - 1) * CellSpacing.Y);
        return new Vector2(w + Padding.Horizontal, h + Padding.Vertical);
    }

    internal override void Arrange(Vector2 selfSize, List<RectTransform> children)
    {
        if (children.Count == 0)
        {
            return;
        }
        int columns = ColumnCount(selfSize.X, children.Count);
        Vector2 content = ContentSize(selfSize, children);
        float x0 = Padding.Left + (MathF.Max(0f, selfSize.X - content.X) * ChildAlignment.Horizontal());
        float y0 = Padding.Top + (MathF.Max(0f, selfSize.Y - content.Y) * ChildAlignment.Vertical());
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % columns;
            int row = i / columns;
            children[i].LocalRect = new UiRect(
                x0 + (col * (CellSize.X + CellSpacing.X)),
                y0 + (row * (CellSize.Y + CellSpacing.Y)),
                CellSize.X,
                CellSize.Y);
        }
    }
}

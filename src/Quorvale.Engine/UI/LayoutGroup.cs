using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>
/// Places its element's active children itself, overriding their anchors: in a column,
/// a row or a grid. With <see cref="ResizeToContent"/> the element's own size along the
/// group's direction follows its content (the content of a scroll list).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public UiPadding Padding { get; set; }

    /// <summary>Where the children are packed when they take less room than the element.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool ResizeToContent { get; set; }

    /// <summary>Size the children need, padding included, for an element this wide (or high).</summary>
    internal abstract Vector2 ContentSize(Vector2 selfSize, List<RectTransform> children);

    /// <summary>Sets each child's rectangle inside an element of this size.</summary>
    internal abstract void Arrange(Vector2 selfSize, List<RectTransform> children);

    /// <summary>Which axes <see cref="ResizeToContent"/> drives: (width, height).</summary>
    internal abstract (bool Width, bool Height) FitAxes { get; }

    protected internal override void OnAttached()
    {
        if (GetComponent<RectTransform>() == null)
        {
            Object.AddComponent<RectTransform>();
        }
    }

    /// <summary>
    /// The size a child asks for: its layout element's preferred size, the content size of its
    /// own resizing group, or else its size delta.
    /// </summary>
    internal static Vector2 PreferredSize(RectTransform child)
    {
        Vector2 size = child.SizeDelta;
        LayoutGroup? group = ActiveGroup(child);
        if (group is { ResizeToContent: true })
        {
            Vector2 content = group.ContentSize(size, LayoutChildren(child));
            (bool w, bool h) = group.FitAxes;
            size = new Vector2(w ? content.X : size.X, h ? content.Y : size.Y);
        }
        LayoutElement? e = child.GetComponent<LayoutElement>();
        if (e is { Enabled: true })
        {
            size = new Vector2(e.PreferredWidth >= 0f ? e.PreferredWidth : size.X, e.PreferredHeight >= 0f ? e.PreferredHeight : size.Y);
        }
        return Vector2.Max(size, Vector2.Zero);
    }

    internal static (float Width, float Height) Flexible(RectTransform child)
    {
        LayoutElement? e = child.GetComponent<LayoutElement>();
        return e is { Enabled: true } ? (Math.Max(0f, e.FlexibleWidth), Math.Max(0f, e.FlexibleHeight)) : (0f, 0f);
    }

    internal static LayoutGroup? ActiveGroup(RectTransform rect)
    {
        IReadOnlyList<Component> own = rect.Object.Components;
        // Indexed rather than foreach: the interface's enumerator is a garbage object every frame.
        for (int ci = 0; ci < own.Count; ci++)
        {
            Component c = own[ci];
            if (c is LayoutGroup g && g.Enabled && !g.IsDestroyed)
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>The active children a group places (those that do not ignore layout).</summary>
    internal static List<RectTransform> LayoutChildren(RectTransform parent)
    {
        var list = new List<RectTransform>();
        foreach (Transform t in parent.Transform.Children)
        {
            if (!t.Object.ActiveSelf || t.Object.IsPendingDestroy)
            {
                continue;
            }
            RectTransform? rt = t.Object.GetComponent<RectTransform>();
            if (rt == null)
            {
                continue;
            }
            LayoutElement? e = rt.GetComponent<LayoutElement>();
            if (e is { Enabled: true, IgnoreLayout: true })
            {
                continue;
            }
            list.Add(rt);
        }
        return list;
    }
}

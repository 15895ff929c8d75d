using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>
/// What an element asks of the layout group it sits in: a preferred size (negative means
/// "use my size delta"), a share of leftover space, or to be left out of the group.
/// </summary>
public sealed class LayoutElement : Behaviour
{
    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    /// <summary>Weight for a share of the space left over along the group's direction; 0 takes none.</summary>
    public float FlexibleWidth { get; set; }

    public float FlexibleHeight { get; set; }

    /// <summary>The group leaves this element where its own anchors put it.</summary>
    public bool IgnoreLayout { get; set; }
}

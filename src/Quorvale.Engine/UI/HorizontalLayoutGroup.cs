namespace Quorvale.Engine.UI;

/// <summary>Lines children up left to right (tabs, a top bar, option buttons).</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    private protected override bool Vertical => false;
}

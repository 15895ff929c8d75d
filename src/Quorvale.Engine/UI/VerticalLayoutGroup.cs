namespace Quorvale.Engine.UI;

/// <summary>Stacks children top to bottom (rows of a list, chat lines, a settings column).</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    private protected override bool Vertical => true;
}

namespace Quorvale.Game.Stunts;

/// <summary>The ground kind a skid-mark layer serves.</summary>
public enum MarkType
{
    Asphalt = 0,
    Dirt = 1,
}

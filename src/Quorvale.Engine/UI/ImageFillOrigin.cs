namespace Quorvale.Engine.UI;

/// <summary>Where a fill starts: the method's default (left, bottom, top for radial) or a named edge.</summary>
public enum ImageFillOrigin
{
    Default,
    Left,
    Right,
    Top,
    Bottom,
}

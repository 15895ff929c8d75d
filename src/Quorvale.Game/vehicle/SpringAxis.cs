namespace Quorvale.Game.Vehicle;

/// <summary>The local axis along which a suspension spring is stretched.</summary>
public enum SpringAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

namespace Quorvale.Engine.Core;

/// <summary>Hands an address to the desktop's browser. Tests record instead.</summary>
public interface IUrlOpener
{
    /// <returns>False when the desktop could not open it.</returns>
    bool Open(Uri address);
}

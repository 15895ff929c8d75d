namespace Quorvale.Engine.Hosting;

/// <summary>
/// Thrown instead of opening a window when no display can be reached: the
/// native window call would crash the whole process, so we refuse first and
/// say what to do instead.
/// </summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message)
        : base(message)
    {
    }
}

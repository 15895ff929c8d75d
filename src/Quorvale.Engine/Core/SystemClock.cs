namespace Quorvale.Engine.Core;

/// <summary>The machine's clock; the one place the engine reads it.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // This is the clock every other piece of code is given instead.
    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030
}

namespace Quorvale.Engine.Core;

/// <summary>The calendar clock (daily rewards, file stamps). Frame timing never uses it; that is <see cref="Time"/>.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    /// <summary>Local wall-clock time, for "one claim a day" rules that follow the player's day.</summary>
    DateTime LocalNow { get; }
}

using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Game;

/// <summary>
/// Where the game's static facades keep their state: in the slots of the host they
/// are used from (<see cref="Host.Current"/>: the host whose frame, hook or scene build
/// is running on this thread, or between those the last host made or used on it). Two
/// hosts side by side in one process each see their own profile, flags and singletons.
///
/// With no host on the thread, a facade over stored or shared state (the profile, the
/// level-mode flag, the roster) throws <see cref="InvalidOperationException"/> rather
/// than guess at a host; a singleton's <c>Instance</c> is null, as there is none on the thread.
/// </summary>
internal static class PerHost
{
    /// <summary>The host the facades read; throws when no host is in use on this thread.</summary>
    public static Host Current => Host.Current ?? throw new InvalidOperationException(
        "No host is in use on this thread: the game's state belongs to a host, so make or run one before using it.");

    /// <summary>The current host's live <typeparamref name="T"/>; null with none (or no host on the thread).</summary>
    public static T? Instance<T>() where T : Behaviour => Host.Current is { } host ? Instance<T>(host) : null;

    /// <summary>That host's live <typeparamref name="T"/>, or null.</summary>
    public static T? Instance<T>(Host host) where T : Behaviour =>
        host.Slots.Get<T>() is { IsDestroyed: false, IsPendingDestroy: false } live ? live : null;

    /// <summary>Makes <paramref name="behaviour"/> the instance of its own host.</summary>
    public static void Claim<T>(T behaviour) where T : Behaviour => behaviour.Host.Slots.Set(behaviour);

    /// <summary>Clears its host's instance slot while it still holds <paramref name="behaviour"/>.</summary>
    public static void Release<T>(T behaviour) where T : Behaviour => behaviour.Host.Slots.RemoveIf(behaviour);
}

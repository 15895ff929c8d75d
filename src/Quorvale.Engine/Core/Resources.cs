using System.Collections.Concurrent;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Core;

/// <summary>
/// The content registry: templates and assets by path (for example
/// "Network Vehicles/VehicleRoster"). Content registers itself once at start-up; a load
/// of a missing path or of the wrong type returns null. Assets are content, shared by
/// every host in the process, so the shared registry is process-wide and what it holds
/// must not change while the game runs (a registered factory makes a fresh object where
/// an asset is mutable).
///
/// A host may also have entries of its own (<see cref="Register(Host, string, Func{object?})"/>)
/// that its loads see in place of the shared ones: a test or tool swaps one asset for one
/// host without touching what every other host in the process loads. Loads resolve
/// through <see cref="Host.Current"/>.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<string, Func<object>> Entries = new(StringComparer.Ordinal);

    /// <summary>Registers an asset; the factory runs on each load, so mutable assets can be made fresh.</summary>
    public static void Register(string path, Func<object> factory) => Entries[Normalize(path)] = factory;

    public static void Register(string path, object asset) => Register(path, () => asset);

    /// <summary>
    /// Registers an asset for one host only, in place of the shared entry at that path
    /// while that host is current; a factory returning null makes the path read as missing there.
    /// </summary>
    public static void Register(Host host, string path, Func<object?> factory)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Slots.GetOrAdd<HostEntries>().Entries[Normalize(path)] = factory;
    }

    public static bool Unregister(string path) => Entries.TryRemove(Normalize(path), out _);

    /// <summary>Drops a host's own entry at a path, so that host loads the shared one again.</summary>
    public static bool Unregister(Host host, string path) =>
        host.Slots.Get<HostEntries>()?.Entries.Remove(Normalize(path)) ?? false;

    public static bool Contains(string path)
    {
        string key = Normalize(path);
        return OwnEntries()?.ContainsKey(key) == true || Entries.ContainsKey(key);
    }

    public static T? Load<T>(string path) where T : class
    {
        string key = Normalize(path);
        Func<object?>? factory = null;
        if (OwnEntries() is { } own && own.TryGetValue(key, out Func<object?>? hostFactory))
        {
            factory = hostFactory;
        }
        else if (Entries.TryGetValue(key, out Func<object>? shared))
        {
            factory = shared;
        }
        if (factory == null)
        {
            return null;
        }
        try
        {
            return factory() as T;
        }
        catch (Exception ex)
        {
            Hosting.Host.ReportHookFailure($"Loading resource '{path}' failed: {ex.Message}", ex);
            return null;
        }
    }

    /// <summary>Every asset of type T directly in a folder, in path order.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        string prefix = Normalize(folder).TrimEnd('/') + "/";
        return Entries.Keys
            .Concat(OwnEntries()?.Keys ?? Enumerable.Empty<string>())
            .Distinct(StringComparer.Ordinal)
            .Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) < 0)
            .OrderBy(k => k, StringComparer.Ordinal)
            .Select(k => Load<T>(k))
            .OfType<T>()
            .ToArray();
    }

    /// <summary>The shared registry's paths.</summary>
    public static IReadOnlyCollection<string> Paths => Entries.Keys.ToArray();

    private static Dictionary<string, Func<object?>>? OwnEntries() => Host.Current?.Slots.Get<HostEntries>()?.Entries;

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>One host's own entries.</summary>
    private sealed class HostEntries
    {
        public Dictionary<string, Func<object?>> Entries { get; } = new(StringComparer.Ordinal);
    }
}

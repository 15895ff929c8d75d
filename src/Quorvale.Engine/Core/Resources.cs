using System.Collections.Concurrent;

namespace Quorvale.Engine.Core;

/// <summary>
/// The content registry: templates and assets by path (for example
/// "Network Vehicles/VehicleRoster"). Content registers itself once at start-up; a load
/// of a missing path or of the wrong type returns null. Assets are content, shared by
/// every host in the process, so the registry is process-wide.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<string, Func<object>> Entries = new(StringComparer.Ordinal);

    /// <summary>Registers an asset; the factory runs on each load, so mutable assets can be made fresh.</summary>
    public static void Register(string path, Func<object> factory) => Entries[Normalize(path)] = factory;

    public static void Register(string path, object asset) => Register(path, () => asset);

    public static bool Unregister(string path) => Entries.TryRemove(Normalize(path), out _);

    public static bool Contains(string path) => Entries.ContainsKey(Normalize(path));

    public static T? Load<T>(string path) where T : class
    {
        if (!Entries.TryGetValue(Normalize(path), out Func<object>? factory))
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
            .Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) < 0)
            .OrderBy(k => k, StringComparer.Ordinal)
            .Select(k => Load<T>(k))
            .OfType<T>()
            .ToArray();
    }

    public static IReadOnlyCollection<string> Paths => Entries.Keys.ToArray();

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

using System.Reflection;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// Turns placement files into templates. The game's files live in
/// content/data/placement next to the executable, so a designer edits one and restarts
/// without a rebuild; copies are built into the game too, so a file missing from disk
/// still loads (with a warning). Everything is checked before anything is built (see
/// <see cref="PlacementReader"/>): a fault costs the object or level at fault, and only a
/// file that is not a placement file at all costs the whole file. Loading never throws
/// for anything a file holds.
/// </summary>
public static class PlacementLoader
{
    public const string Folder = "content/data/placement";

    /// <summary>The version of the format this game reads and writes.</summary>
    public const int Version = PlacementReader.CurrentVersion;

    private const string EmbeddedPrefix = "placement/";

    /// <summary>Where the game's placement file of this name lies next to the executable.</summary>
    public static string PathOf(string name) => PathOf(name, AppContext.BaseDirectory);

    /// <summary>
    /// One of the game's own placement files by name: from disk, or from the built-in copy
    /// (with a warning) when the file is missing there.
    /// </summary>
    public static PlacementSet LoadContent(string name, PlacementRegistry registry) => LoadContent(name, registry, AppContext.BaseDirectory);

    internal static string PathOf(string name, string baseDirectory) => Path.Combine(baseDirectory, Folder, name + ".json");

    internal static PlacementSet LoadContent(string name, PlacementRegistry registry, string baseDirectory)
    {
        string path = PathOf(name, baseDirectory);
        if (!System.IO.File.Exists(path) && BuiltIn(name) is string json)
        {
            Log.Warning($"Placement file '{path}' is missing; using the built-in copy.");
            return Parse(json, path, registry);
        }
        return Load(path, registry);
    }

    /// <summary>Reads and checks a placement file from disk.</summary>
    public static PlacementSet Load(string path, PlacementRegistry registry)
    {
        string json;
        try
        {
            json = System.IO.File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var reader = new PlacementReader(path, registry);
            reader.Unreadable(ex.Message);
            return Empty(path, reader.Faults);
        }
        return Parse(json, path, registry);
    }

    /// <summary>Checks placement text; <paramref name="file"/> is the name the warnings give it.</summary>
    public static PlacementSet Parse(string json, string file, PlacementRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(registry);
        var reader = new PlacementReader(file, registry);
        PlacementDocument? document = reader.Read(json);
        if (document == null)
        {
            return Empty(file, reader.Faults);
        }
        var template = new Template(document.Name, root => PlacementAssembler.Build(root, document.Objects, file));
        PlacementLevel[] levels = document.Levels.Select(level => new PlacementLevel(level, LevelTemplate(level, file))).ToArray();
        return new PlacementSet(file, document.Name, template, levels, reader.Faults, isLoaded: true);
    }

    private static Template LevelTemplate(PlacementLevelEntry level, string file) => new(level.Id, root =>
    {
        PlacementRoot index = PlacementAssembler.Build(root, level.Objects, file);
        PlacedLevel record = root.AddComponent<PlacedLevel>();
        record.Id = level.Id;
        record.Index = level.Index;
        record.Label = level.Label;
        record.Cash = level.Cash;
        record.Time = level.Time;
        record.CheckpointCount = level.CheckpointCount;
        record.SpawnPoint = index.Find(level.SpawnId)?.Transform;
    });

    private static PlacementSet Empty(string file, IReadOnlyList<string> faults)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        var template = new Template(name, root => root.AddComponent<PlacementRoot>().SetFile(file));
        return new PlacementSet(file, name, template, Array.Empty<PlacementLevel>(), faults, isLoaded: false);
    }

    private static string? BuiltIn(string name)
    {
        Assembly assembly = typeof(PlacementLoader).Assembly;
        using Stream? stream = assembly.GetManifestResourceStream(EmbeddedPrefix + name + ".json");
        if (stream == null)
        {
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

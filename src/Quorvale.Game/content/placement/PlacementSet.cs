using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// What one placement file gave: a template of its own objects (named after the file's
/// name) and its levels, each with a template of its own. A file that could not be used
/// at all gives an empty set whose template builds an empty root, so callers never
/// check for null.
/// </summary>
public sealed class PlacementSet
{
    internal PlacementSet(string file, string name, Template template, IReadOnlyList<PlacementLevel> levels, IReadOnlyList<string> faults, bool isLoaded)
    {
        File = file;
        Name = name;
        Template = template;
        Levels = levels;
        Faults = faults;
        IsLoaded = isLoaded;
    }

    /// <summary>The file, as the loader was given it.</summary>
    public string File { get; }

    public string Name { get; }

    /// <summary>Builds a fresh tree of the file's own objects; its root carries a <see cref="PlacementRoot"/>.</summary>
    public Template Template { get; }

    /// <summary>The levels that passed their checks, in the file's order.</summary>
    public IReadOnlyList<PlacementLevel> Levels { get; }

    /// <summary>The warnings the checks wrote (also in the log), for tools that show them.</summary>
    public IReadOnlyList<string> Faults { get; }

    /// <summary>False when the file was missing, unreadable or not a placement file, so nothing came of it.</summary>
    public bool IsLoaded { get; }

    /// <summary>The level at a place in the file's list, or null if that place is past the end or its level was skipped.</summary>
    public PlacementLevel? LevelAt(int index) => Levels.FirstOrDefault(l => l.Index == index);
}

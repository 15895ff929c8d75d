using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// On the root of a built placement (a file's objects, or one level): every placed
/// object under it by id and by kind, so a controller finds its spawn points or a
/// level's checkpoints without searching the scene by name.
/// </summary>
public sealed class PlacementRoot : Component
{
    private readonly Dictionary<string, PlacedObject> _byId = new(StringComparer.Ordinal);
    private readonly List<PlacedObject> _all = new();

    /// <summary>The placement file, as the loader was given it.</summary>
    public string File { get; private set; } = "";

    /// <summary>Every placed object built, in the file's order.</summary>
    public IReadOnlyList<PlacedObject> Objects => _all;

    public PlacedObject? Find(string id) => _byId.GetValueOrDefault(id);

    /// <summary>The placed objects of one kind, in the file's order.</summary>
    public IReadOnlyList<PlacedObject> OfKind(string kind) => _all.Where(p => p.Kind == kind).ToArray();

    internal void Add(PlacedObject placed)
    {
        _byId[placed.Id] = placed;
        _all.Add(placed);
    }

    internal void Remove(PlacedObject placed)
    {
        _byId.Remove(placed.Id);
        _all.Remove(placed);
    }

    internal void SetFile(string file) => File = file;
}

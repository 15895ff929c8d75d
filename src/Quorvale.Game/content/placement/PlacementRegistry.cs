namespace Quorvale.Game.Content.Placement;

/// <summary>
/// The kinds a placement file may use, by name. <see cref="CreateBasic"/> gives the
/// geometry, markers and trigger volumes every scene shares; a scene that needs more
/// registers its own kinds (or replaces a basic one with a builder that adds behaviour)
/// on its own registry, so loaders in parallel tests never see each other's kinds.
/// </summary>
public sealed class PlacementRegistry
{
    private readonly Dictionary<string, PlacementKind> _kinds = new(StringComparer.Ordinal);

    public IReadOnlyCollection<PlacementKind> Kinds => _kinds.Values;

    /// <summary>A registry holding the basic kinds: markers, geometry, triggers and street furniture.</summary>
    public static PlacementRegistry CreateBasic()
    {
        var registry = new PlacementRegistry();
        MarkerKinds.RegisterAll(registry);
        GeometryKinds.RegisterAll(registry);
        TriggerKinds.RegisterAll(registry);
        StreetKinds.RegisterAll(registry);
        return registry;
    }

    /// <summary>Adds a kind; a second kind of the same name is a programming error.</summary>
    public void Register(PlacementKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (!_kinds.TryAdd(kind.Name, kind))
        {
            throw new InvalidOperationException($"A placement kind '{kind.Name}' is registered already.");
        }
    }

    /// <summary>Puts a kind in place of the registered one of the same name (which must exist).</summary>
    public void Replace(PlacementKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (!_kinds.ContainsKey(kind.Name))
        {
            throw new InvalidOperationException($"No placement kind '{kind.Name}' is registered to replace.");
        }
        _kinds[kind.Name] = kind;
    }

    public bool TryGet(string name, out PlacementKind kind) => _kinds.TryGetValue(name, out kind!);

    public PlacementKind this[string name] => _kinds.TryGetValue(name, out PlacementKind? kind)
        ? kind
        : throw new KeyNotFoundException($"No placement kind '{name}' is registered.");
}

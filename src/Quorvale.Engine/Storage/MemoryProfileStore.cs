namespace Quorvale.Engine.Storage;

/// <summary>
/// A profile that lives only as long as the process: for tests and the headless
/// host. (A run whose profile file cannot be written gets an
/// <see cref="UnsavedProfileStore"/>, which says why.) Same rules as every
/// <see cref="ProfileStore"/>.
/// </summary>
public sealed class MemoryProfileStore : ProfileStore
{
    private readonly Dictionary<string, ProfileValue> _values = new(StringComparer.Ordinal);

    public override IReadOnlyCollection<string> Keys => _values.Keys.ToArray();

    protected override bool TryRead(string key, out ProfileValue value) => _values.TryGetValue(key, out value);

    protected override void Write(string key, ProfileValue value) => _values[key] = value;
}

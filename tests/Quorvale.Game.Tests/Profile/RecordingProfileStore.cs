/*
 * Keeps profile values in a dictionary and logs writes beside it, so a key written twice has one
 * current value but two entries in Writes.
 */
using Quorvale.Engine.Storage;

namespace Quorvale.Game.Tests.Profile;

/// <summary>An in-memory store that also keeps every write in order.</summary>
public sealed class RecordingProfileStore : ProfileStore
{
    private readonly Dictionary<string, ProfileValue> _values = new(StringComparer.Ordinal);

    public List<(string Key, ProfileValue Value)> Writes { get; } = new();

    /// <summary>
    /// A copy, so a caller can write to the store while looping over it.
    /// </summary>
    public override IReadOnlyCollection<string> Keys => _values.Keys.ToArray();

    protected override bool TryRead(string key, out ProfileValue value) => _values.TryGetValue(key, out value);

    protected override void Write(string key, ProfileValue value)
    {
        _values[key] = value;
        Writes.Add((key, value));
    }
}

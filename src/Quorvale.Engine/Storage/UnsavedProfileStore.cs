using Quorvale.Engine.Core;

namespace Quorvale.Engine.Storage;

/// <summary>
/// The profile of a run that cannot write its file (a read-only folder or
/// mount, a full disk, another copy of the game holding it): the values read
/// from the file, or none when it could not be read either, and every change
/// of this run kept in memory until the game exits. It never touches the file.
/// </summary>
internal sealed class UnsavedProfileStore : ProfileStore
{
    private readonly Dictionary<string, ProfileValue> _values;
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly string _path;
    private bool _disposed;

    public UnsavedProfileStore(string path, Dictionary<string, ProfileValue> values, string saveProblem)
    {
        _path = path;
        _values = values;
        SaveProblem = saveProblem;
    }

    public override IReadOnlyCollection<string> Keys => _values.Keys.ToArray();

    public override string SaveProblem { get; }

    protected override bool TryRead(string key, out ProfileValue value) => _values.TryGetValue(key, out value);

    protected override void Write(string key, ProfileValue value)
    {
        _values[key] = value;
        _changed.Add(key);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && !_disposed && _changed.Count > 0)
        {
            Log.Warning($"profile {_path}: {_changed.Count} value(s) changed this run were not saved ({SaveProblem})");
        }
        _disposed = true;
        base.Dispose(disposing);
    }
}

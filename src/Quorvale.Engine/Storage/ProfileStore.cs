using Quorvale.Engine.Core;

namespace Quorvale.Engine.Storage;

/// <summary>
/// The persistent key-value store the game keeps its profile in: ints, floats
/// and texts by key.
///
/// Rules every store follows (they live here, once, so the file-backed and the
/// in-memory store cannot drift apart):
/// <list type="bullet">
/// <item>A read of an absent key returns the caller's default and writes nothing:
/// defaults are the reader's business and may differ between readers.</item>
/// <item>Each key keeps the kind it was last written with. A read with another
/// kind (say <see cref="GetFloat(string, float)"/> on a key stored by <see cref="SetInt"/>)
/// returns the caller's default, exactly as if the key were absent, and never
/// converts: an int silently reinterpreted as a float would hide the bug that
/// wrote it. <see cref="HasKey"/> still says true for such a key.</item>
/// <item>A write with another kind replaces the stored value and its kind: the
/// newest write always wins, so a key can be repaired by writing it again.</item>
/// <item>Both kinds of mismatch write one warning to the log per key and store,
/// not one per frame.</item>
/// <item>Reads with a range (<see cref="GetInt(string, int, int, int)"/>,
/// <see cref="GetFloat(string, float, float, float)"/>) never hand out a value
/// outside it, whatever a damaged or hand-edited file holds; one warning per
/// key and store says so.</item>
/// <item>A written value is seen by every later read at once. What "written"
/// means on disk is the concrete store's promise (see <see cref="SqliteProfileStore"/>).</item>
/// <item>Nothing is ever deleted: the game has no use for it and an accidental
/// delete is lost progress.</item>
/// </list>
/// A store is used from one thread at a time (the engine's main thread).
/// </summary>
public abstract class ProfileStore : IDisposable
{
    private readonly HashSet<string> _kindWarnings = new(StringComparer.Ordinal);
    private readonly HashSet<string> _rangeWarnings = new(StringComparer.Ordinal);

    /// <summary>The keys present now (a snapshot, in no particular order); for tests and tools.</summary>
    public abstract IReadOnlyCollection<string> Keys { get; }

    /// <summary>
    /// Why this run's changes are not reaching the disk ("the disk is full"), in
    /// words a player can read; null while they are (and always for a store that
    /// never meant to save, such as the in-memory one of tests). The game shows it.
    /// </summary>
    public virtual string? SaveProblem => null;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, ProfileValueKind.Int, out ProfileValue value) ? value.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, ProfileValueKind.Float, out ProfileValue value) ? value.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, ProfileValueKind.Text, out ProfileValue value) ? value.TextValue : defaultValue;

    /// <summary>
    /// Reads an int that is only meaningful within <paramref name="min"/>..<paramref name="max"/>
    /// (a choice, a flag, a level count): a stored value outside reads as the
    /// default, with one warning per key. Nothing is written; the next write of
    /// the key replaces the bad value.
    /// </summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        int value = GetInt(key, defaultValue);
        if (value >= min && value <= max)
        {
            return value;
        }
        WarnOnce(_rangeWarnings, key, $"profile key \"{key}\" holds {value}, outside {min} to {max}; {defaultValue} is used");
        return defaultValue;
    }

    /// <summary>
    /// Reads a float that is only meaningful within <paramref name="min"/>..<paramref name="max"/>
    /// (a volume, a distance): a stored value outside is held to the nearer end,
    /// one that is not a number (NaN, an infinity) reads as the default, with
    /// one warning per key. Nothing is written.
    /// </summary>
    public float GetFloat(string key, float defaultValue, float min, float max)
    {
        float value = GetFloat(key, defaultValue);
        if (value >= min && value <= max)
        {
            return value;
        }
        float used = float.IsFinite(value) ? Math.Clamp(value, min, max) : defaultValue;
        string shown = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string usedText = used.ToString(System.Globalization.CultureInfo.InvariantCulture);
        WarnOnce(_rangeWarnings, key, $"profile key \"{key}\" holds {shown}, outside {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}; {usedText} is used");
        return used;
    }

    public void SetInt(string key, int value) => Set(key, ProfileValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, ProfileValue.FromFloat(value));

    /// <summary>Stores <paramref name="value"/>; a null text is stored as the empty text.</summary>
    public void SetString(string key, string? value) => Set(key, ProfileValue.FromText(value));

    /// <summary>True when the key holds a value of any kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return TryRead(key, out _);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Looks the key up; false when absent.</summary>
    protected abstract bool TryRead(string key, out ProfileValue value);

    /// <summary>Stores the value under the key, replacing whatever was there.</summary>
    protected abstract void Write(string key, ProfileValue value);

    protected virtual void Dispose(bool disposing)
    {
    }

    private bool TryGet(string key, ProfileValueKind kind, out ProfileValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!TryRead(key, out value))
        {
            return false;
        }
        if (value.Kind == kind)
        {
            return true;
        }
        WarnOnce(_kindWarnings, key, $"profile key \"{key}\" holds {Describe(value.Kind)} but was read as {Describe(kind)}; the default was used");
        return false;
    }

    private void Set(string key, ProfileValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (TryRead(key, out ProfileValue old) && old.Kind != value.Kind)
        {
            WarnOnce(_kindWarnings, key, $"profile key \"{key}\" held {Describe(old.Kind)} and is now replaced by {Describe(value.Kind)}");
        }
        Write(key, value);
    }

    private static void WarnOnce(HashSet<string> warned, string key, string message)
    {
        if (warned.Add(key))
        {
            Log.Warning(message);
        }
    }

    private static string Describe(ProfileValueKind kind) => kind switch
    {
        ProfileValueKind.Int => "an int",
        ProfileValueKind.Float => "a float",
        _ => "a text",
    };
}

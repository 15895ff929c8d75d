/*
 * Checks the text of one placement file and turns it into a PlacementDocument of plain values from
 * which templates can be built. Read parses the JSON and hands the root to ReadDocument, which
 * settles the top-level fields first, then reads the file's own objects and each level through the
 * same ReadScope. ReadScope calls ReadObject for each element and then CheckReferences over the
 * survivors. Problems go through Fault into the shared _faults list, and the reading methods note
 * its count on entry and give up their item if it has grown, so one pass reports several problems
 * instead of stopping at the first. That makes the order of steps matter: a check placed before a
 * count comparison can cost the whole item.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// Reads and checks one placement file before anything is built. Every fault is one
/// warning naming the file, the level and object (by id, or by its place in the list
/// when it has none) and the field; the object, or the level, at fault is left out and
/// the rest is kept. References are checked last, within their scope (the file's own
/// objects, or one level's), and an object whose reference names a left-out object is
/// left out in turn. Only a file that is not a placement file at all (not JSON, no
/// version or name) loads nothing.
/// </summary>
internal sealed class PlacementReader
{
    /// <summary>
    /// Compared for equality, not as a minimum, so raising it makes files that still carry the old
    /// number load nothing.
    /// </summary>
    public const int CurrentVersion = 1;

    /// <summary>Every object may say it starts inactive (the later checkpoints of a time trial).</summary>
    public const string ActiveField = "active";

    /// <summary>
    /// Files are edited by hand, so comments and a comma after the last item are accepted rather
    /// than failing the whole file as bad JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Decides which top-level names are accepted as well as being listed in the warning; a name
    /// missing here is a fault that rejects the whole file.
    /// </summary>
    private static readonly string[] FileFields = { "version", "name", "objects", "levels" };
    /// <summary>
    /// Used only for the wording of a warning. The switch in ReadPose decides what a pose accepts,
    /// so a new part has to be added in both places.
    /// </summary>
    private static readonly string[] PoseFields = { "position", "rotation", "scale" };

    /// <summary>A level's own fields; its objects come under "objects".</summary>
    private static readonly PlacementField[] LevelFields =
    {
        PlacementField.Text("id"),
        PlacementField.Text("label", ""),
        PlacementField.Integer("cash", limit: PlacementLimit.NonNegative),
        PlacementField.Integer("time", limit: PlacementLimit.Positive),
        PlacementField.Integer("checkpoints", -1, PlacementLimit.NonNegative),
        PlacementField.Reference("spawn", true, MarkerKinds.Spawn),
    };

    private readonly string _file;
    private readonly PlacementRegistry _registry;
    /// <summary>
    /// Only ever grows. Its count doubles as the error state of whatever is being read, so a
    /// problem that is logged without being added here would not cause its object or level to be
    /// dropped.
    /// </summary>
    private readonly List<string> _faults = new();

    public PlacementReader(string file, PlacementRegistry registry)
    {
        _file = file;
        _registry = registry;
    }

    /// <summary>The warnings written, in order.</summary>
    public IReadOnlyList<string> Faults => _faults;

    /// <summary>The checked document, or null when the file is not a placement file at all.</summary>
    public PlacementDocument? Read(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            Fault(null, null, null, $"is not valid JSON ({ex.Message})");
            return null;
        }
        // The elements read below belong to this document and cannot be used once it is disposed,
        // so results must hold only values taken out of them (strings, numbers, vectors, arrays of
        // ids) and never a JsonElement.
        using (document)
        {
            return ReadDocument(document.RootElement);
        }
    }

    /// <summary>Reports a file that could not be read at all.</summary>
    public void Unreadable(string reason) => Fault(null, null, null, $"cannot be read ({reason})");

    /// <summary>
    /// Works in two stages. Faults in the top-level fields are gathered and together reject the
    /// file; only after that are objects and levels read, whose faults cost just the item
    /// concerned.
    /// </summary>
    private PlacementDocument? ReadDocument(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Fault(null, null, null, "is not a placement file (a JSON object with a version, a name and objects)");
            return null;
        }
        // Only faults added after this point count against the file, and the comparison further
        // down must stay ahead of ReadScope and ReadLevel, or a single bad object would discard
        // everything.
        int faults = _faults.Count;
        var given = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (JsonProperty property in root.EnumerateObject())
        {
            if (!given.TryAdd(property.Name, property.Value))
            {
                Fault(null, null, property.Name, "is given twice");
            }
            else if (!FileFields.Contains(property.Name))
            {
                Fault(null, null, property.Name, $"is not a field of a placement file ({string.Join(", ", FileFields)})");
            }
        }
        if (!given.TryGetValue("version", out JsonElement version))
        {
            Fault(null, null, "version", "is missing");
        }
        else if (!version.TryGetInt32(out int number) || number != CurrentVersion)
        {
            Fault(null, null, "version", $"must be {CurrentVersion}, the version this game reads");
        }
        string name = "";
        if (!given.TryGetValue("name", out JsonElement nameElement))
        {
            Fault(null, null, "name", "is missing");
        }
        else if (nameElement.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(nameElement.GetString()))
        {
            Fault(null, null, "name", "must be a text");
        }
        else
        {
            name = nameElement.GetString()!;
        }
        // Either list may be absent, which later reads as empty, but one that is present must be
        // an array because EnumerateArray throws on other kinds of value, null included.
        foreach (string list in new[] { "objects", "levels" })
        {
            if (given.TryGetValue(list, out JsonElement element) && element.ValueKind != JsonValueKind.Array)
            {
                Fault(null, null, list, "must be an array");
            }
        }
        if (_faults.Count > faults)
        {
            return null;
        }

        // A null level marks the file's own scope, which changes both the wording of reference
        // faults and the place that Fault names.
        IReadOnlyList<PlacementEntry> objects = given.TryGetValue("objects", out JsonElement objectArray)
            ? ReadScope(objectArray, null, out _)
            : Array.Empty<PlacementEntry>();
        var levels = new List<PlacementLevelEntry>();
        if (given.TryGetValue("levels", out JsonElement levelArray))
        {
            // Shared by all the levels of the file so that ReadLevel can refuse a repeated id. An
            // id stays taken even if its level is then skipped.
            var levelIds = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (JsonElement level in levelArray.EnumerateArray())
            {
                if (ReadLevel(level, index, levelIds) is PlacementLevelEntry entry)
                {
                    levels.Add(entry);
                }
                // Counts skipped levels too: if the second of three levels is broken, the
                // remaining ones keep indexes 0 and 2.
                index++;
            }
        }
        return new PlacementDocument(name, objects, levels);
    }

    /// <summary>
    /// Checks the level's own fields first, then its objects, then that its spawn survived. A fault
    /// in the first or last step costs the level, while a fault in an object costs only that
    /// object.
    /// </summary>
    private PlacementLevelEntry? ReadLevel(JsonElement element, int index, HashSet<string> levelIds)
    {
        // Until an id is known the level is named by its place counted from one, so index 0 gives
        // "#1".
        string label = $"#{index + 1}";
        if (element.ValueKind != JsonValueKind.Object)
        {
            Fault(label, null, null, "is not a JSON object");
            return null;
        }
        int faults = _faults.Count;
        // The id is looked up ahead of ReadFields so that the faults reported there can already
        // name the level by it. The lambda passed below reads the label variable when it is called
        // and so sees the quoted id.
        string? id = element.TryGetProperty("id", out JsonElement idElement) && idElement.ValueKind == JsonValueKind.String && idElement.GetString() is { Length: > 0 } text ? text : null;
        if (id != null)
        {
            label = Quote(id);
        }
        Dictionary<string, object> values = ReadFields(element, LevelFields, extra: "objects", (field, problem) => Fault(label, null, field, problem));
        if (id != null && !levelIds.Add(id))
        {
            Fault(label, null, "id", "is used by an earlier level");
        }
        bool hasObjects = element.TryGetProperty("objects", out JsonElement objectArray);
        if (!hasObjects)
        {
            Fault(label, null, "objects", "is missing");
        }
        else if (objectArray.ValueKind != JsonValueKind.Array)
        {
            Fault(label, null, "objects", "must be an array");
        }
        // This comparison has to come before ReadScope, which adds the faults of single objects to
        // the same list; done afterwards, one bad object would drop the whole level. It also
        // ensures that objectArray really is an array below.
        if (_faults.Count > faults)
        {
            return null;
        }

        IReadOnlyList<PlacementEntry> objects = ReadScope(objectArray, label, out IReadOnlySet<string> skipped);
        string spawn = (string)values["spawn"];
        // The spawn field is declared as a reference, but CheckReferences only looks at the fields
        // of objects, so the level's own reference is checked here, against the objects that
        // remain after all drops.
        PlacementEntry? spawnEntry = objects.FirstOrDefault(o => o.Id == spawn);
        if (spawnEntry == null || spawnEntry.Kind.Name != MarkerKinds.Spawn)
        {
            // The skipped set tells a spawn that was written but dropped for its own faults from
            // one that was never in the level, which points the designer at the right place to
            // look.
            string problem = spawnEntry != null
                ? $"refers to '{spawn}', a '{spawnEntry.Kind.Name}', where a '{MarkerKinds.Spawn}' is expected"
                : skipped.Contains(spawn)
                    ? $"refers to '{spawn}', which was skipped"
                    : $"refers to '{spawn}', which is not among the level's objects";
            Fault(label, null, "spawn", problem);
            return null;
        }
        // ReadFields stores only fields the file gives, and its limit refuses negative numbers, so
        // -1 can only mean that the field is absent. An explicit 0 is kept as 0.
        int checkpoints = (int)(values.GetValueOrDefault("checkpoints") ?? -1);
        if (checkpoints < 0)
        {
            // Counts the objects that survived, so with three checkpoints of which one was skipped
            // the level asks for two.
            checkpoints = objects.Count(o => o.Kind.Name == TriggerKinds.Checkpoint);
        }
        // The fallback is the place counted from one, so the level at index 2 shows "3"; skipped
        // levels before it still count.
        string shown = (string?)values.GetValueOrDefault("label") ?? (index + 1).ToString(CultureInfo.InvariantCulture);
        return new PlacementLevelEntry(id!, index, shown, (int)values["cash"], (int)values["time"], checkpoints, spawn, objects);
    }

    /// <summary>The objects of one scope (the file, or one level) that pass their own checks and whose references hold.</summary>
    private IReadOnlyList<PlacementEntry> ReadScope(JsonElement array, string? level, out IReadOnlySet<string> skippedIds)
    {
        // Three collections with different roles: entries holds the good objects in file order,
        // seen holds the ids met so far whether good or bad, and skipped holds the ids that were
        // written but dropped, for clearer reference faults.
        var entries = new List<PlacementEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var skipped = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (JsonElement element in array.EnumerateArray())
        {
            // Raised before the call, so ReadObject receives a place that already counts from one,
            // unlike ReadLevel, which receives a zero-based index and adds one itself.
            index++;
            PlacementEntry? entry = ReadObject(element, index, level, out string? id);
            // The first object to use an id owns it even if it was itself faulty, so a later one
            // is dropped either way. Its id is not added to skipped, because the earlier object
            // may be good and references to it still hold. This also keeps ids in entries unique,
            // which ToDictionary in CheckReferences needs.
            if (id != null && !seen.Add(id))
            {
                Fault(level, Quote(id), "id", "is used by an earlier object");
                continue;
            }
            if (entry != null)
            {
                entries.Add(entry);
            }
            else if (id != null)
            {
                skipped.Add(id);
            }
        }
        // The caller gets the same set that CheckReferences adds to on the next line, so it also
        // ends up holding the objects dropped for broken references. Handing out a copy here would
        // lose those.
        skippedIds = skipped;
        return CheckReferences(entries, skipped, level);
    }

    /// <summary>Drops objects whose references do not hold, again and again, since each drop can break another's.</summary>
    private List<PlacementEntry> CheckReferences(List<PlacementEntry> entries, HashSet<string> skipped, string? level)
    {
        string scope = level == null ? "the file's objects" : "the level's objects";
        bool dropped = true;
        // With A referring to B and B to a skipped C, the first pass drops B but still finds B for
        // A; the second drops A; the third drops nothing and ends the loop. Each repeat has
        // removed at least one entry, so it must end. Objects that refer to each other in a ring
        // stay if nothing else is wrong.
        while (dropped)
        {
            dropped = false;
            // A snapshot for one pass: an entry dropped during the pass can still be found in it,
            // and whatever refers to that entry is caught by the next pass.
            var byId = entries.ToDictionary(e => e.Id, StringComparer.Ordinal);
            // Loops over a copy because entries is changed inside the loop, which would otherwise
            // make the enumerator throw.
            foreach (PlacementEntry entry in entries.ToArray())
            {
                bool broken = false;
                foreach ((PlacementField field, string target) in entry.References())
                {
                    string? problem = null;
                    if (!byId.TryGetValue(target, out PlacementEntry? other))
                    {
                        problem = skipped.Contains(target) ? $"refers to '{target}', which was skipped" : $"refers to '{target}', which is not among {scope}";
                    }
                    else if (field.ReferenceKinds.Count > 0 && !field.ReferenceKinds.Contains(other.Kind.Name))
                    {
                        problem = $"refers to '{target}', a '{other.Kind.Name}', where {Either(field.ReferenceKinds)} is expected";
                    }
                    if (problem != null)
                    {
                        Fault(level, Quote(entry.Id), field.Name, problem);
                        broken = true;
                    }
                }
                // Dropped only after all its references have been looked at, so each broken one
                // gets its own warning.
                if (broken)
                {
                    entries.Remove(entry);
                    skipped.Add(entry.Id);
                    dropped = true;
                }
            }
        }
        return entries;
    }

    /// <summary>
    /// The id is handed back even when the object is rejected, so that ReadScope can reserve it and
    /// record it as skipped. It is null only when the element has no usable id.
    /// </summary>
    private PlacementEntry? ReadObject(JsonElement element, int index, string? level, out string? id)
    {
        id = null;
        // Faults name the object by its place in the list until a usable id replaces the label.
        string label = $"#{index}";
        if (element.ValueKind != JsonValueKind.Object)
        {
            Fault(level, label, null, "is not a JSON object");
            return null;
        }
        int faults = _faults.Count;
        if (!element.TryGetProperty("id", out JsonElement idElement))
        {
            Fault(level, label, "id", "is missing");
        }
        else if (idElement.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(idElement.GetString()))
        {
            Fault(level, label, "id", "must be a text");
        }
        else
        {
            id = idElement.GetString()!;
            label = Quote(id);
        }

        PlacementKind? kind = null;
        if (!element.TryGetProperty("kind", out JsonElement kindElement))
        {
            Fault(level, label, "kind", "is missing");
        }
        else if (kindElement.ValueKind != JsonValueKind.String)
        {
            Fault(level, label, "kind", "must be a text");
        }
        else if (!_registry.TryGet(kindElement.GetString()!, out kind))
        {
            Fault(level, label, "kind", $"names '{kindElement.GetString()}', which is not a known kind");
        }
        // The kind decides which fields are legal and whether a pose is needed, so without one
        // nothing further can be checked. The fault has already been reported above.
        if (kind == null)
        {
            return null;
        }

        // Stays in use for kinds that need no pose and were given none; a pose that is given is
        // checked whatever the kind.
        PlacementPose pose = PlacementPose.Origin;
        if (element.TryGetProperty("pose", out JsonElement poseElement))
        {
            pose = ReadPose(poseElement, (field, problem) => Fault(level, label, field, problem));
        }
        else if (kind.NeedsPose)
        {
            Fault(level, label, "pose", "is missing");
        }
        Dictionary<string, object> values = ReadFields(element, kind.Fields, extra: null, (field, problem) => Fault(level, label, field, problem), kind);
        bool active = true;
        if (element.TryGetProperty(ActiveField, out JsonElement activeElement))
        {
            if (activeElement.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                active = activeElement.GetBoolean();
            }
            else
            {
                Fault(level, label, ActiveField, "must be true or false");
            }
        }
        if (_faults.Count > faults)
        {
            return null;
        }
        // The id cannot be null here, because each path that leaves it null has reported a fault
        // and returned above.
        return new PlacementEntry(id!, kind, pose, active, values);
    }

    /// <summary>
    /// Reads declared fields into values (only those given), reporting unknown, repeated,
    /// missing and ill-typed ones. The names every object shares are let through.
    /// </summary>
    private static Dictionary<string, object> ReadFields(JsonElement element, IReadOnlyList<PlacementField> fields, string? extra, Action<string, string> fault, PlacementKind? kind = null)
    {
        // Holds only values that passed their checks. An optional field that was not given has no
        // key, so callers must supply its default themselves.
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (!given.Add(property.Name))
            {
                fault(property.Name, "is given twice");
                continue;
            }
            // The shared names are let through only for objects, where ReadObject handles them
            // itself. For a level kind is null, so "id" is read as one of its declared fields and
            // "pose" is reported as unknown.
            bool shared = kind != null && property.Name is "id" or "kind" or "pose" or ActiveField;
            if (shared || property.Name == extra)
            {
                continue;
            }
            PlacementField? field = fields.FirstOrDefault(f => f.Name == property.Name);
            if (field == null)
            {
                string owner = kind != null ? $"a '{kind.Name}'" : "a level";
                fault(property.Name, $"is not a field of {owner} ({string.Join(", ", fields.Select(f => f.Name))})");
                continue;
            }
            // ReadValue may set a value and still return a problem, as when a limit is broken, so
            // the returned text and not the value decides whether the field is stored.
            if (ReadValue(field, property.Value, out object? value) is string problem)
            {
                fault(property.Name, problem);
            }
            else
            {
                values[field.Name] = value!;
            }
        }
        foreach (PlacementField field in fields)
        {
            // Tests given rather than values, so a field that was present but malformed is not
            // reported a second time as missing.
            if (field.IsRequired && !given.Contains(field.Name))
            {
                fault(field.Name, "is missing");
            }
        }
        return values;
    }

    /// <summary>Reads a value of a field's type; returns the problem, or null when it is good.</summary>
    private static string? ReadValue(PlacementField field, JsonElement element, out object? value)
    {
        value = null;
        // The runtime type stored for each case is what later casts rely on: ReadLevel unboxes
        // cash and time as int, for example, which would throw if a float had been stored.
        switch (field.Type)
        {
            case PlacementFieldType.Number:
                if (!TryNumber(element, out float number))
                {
                    return "must be a number";
                }
                value = number;
                return LimitProblem(field.Limit, number);
            case PlacementFieldType.Integer:
                // The kind is tested first because TryGetInt32 throws on anything but a number. It
                // returns false for 2.5 and for numbers beyond the range of an int, such as
                // 3000000000.
                if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int whole))
                {
                    return "must be a whole number";
                }
                value = whole;
                return LimitProblem(field.Limit, whole);
            case PlacementFieldType.Flag:
                if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    return "must be true or false";
                }
                value = element.GetBoolean();
                return null;
            case PlacementFieldType.Text:
                if (element.ValueKind != JsonValueKind.String)
                {
                    return "must be a text";
                }
                value = element.GetString()!;
                return null;
            case PlacementFieldType.Choice:
                if (element.ValueKind != JsonValueKind.String || !field.Choices.Contains(element.GetString()))
                {
                    return $"must be one of {string.Join(", ", field.Choices.Select(c => $"\"{c}\""))}";
                }
                value = element.GetString()!;
                return null;
            case PlacementFieldType.Vector:
                if (!TryVector(element, out Vector3 vector))
                {
                    return "must be an array of three numbers";
                }
                value = vector;
                // Testing the smallest part covers all three: with a Positive limit, (4, 0, 2) has
                // a minimum of 0 and is refused.
                return LimitProblem(field.Limit, MathF.Min(vector.X, MathF.Min(vector.Y, vector.Z)));
            case PlacementFieldType.Colour:
                if (element.ValueKind != JsonValueKind.String || !Colour.TryParseHex(element.GetString(), out Colour colour))
                {
                    return "must be a colour such as \"8899AA\"";
                }
                value = colour;
                return null;
            case PlacementFieldType.Reference:
                // Only the shape is checked here. Whether the id exists and has the right kind
                // waits for CheckReferences, since the object it names may come later in the list.
                if (element.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(element.GetString()))
                {
                    return $"must be the id of {Either(field.ReferenceKinds)}";
                }
                value = element.GetString()!;
                return null;
            case PlacementFieldType.ReferenceList:
                if (element.ValueKind != JsonValueKind.Array || element.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
                {
                    return $"must be an array of ids of {Either(field.ReferenceKinds)}";
                }
                string[] ids = element.EnumerateArray().Select(e => e.GetString()!).ToArray();
                // An optional list may be empty; a required one must name something.
                if (field.IsRequired && ids.Length == 0)
                {
                    return "must name at least one object";
                }
                value = ids;
                return null;
            default:
                // Reached only when a field type is added without a case here. That is a mistake
                // in the program, not in a file, so it throws instead of becoming a fault.
                throw new InvalidOperationException($"Field type {field.Type} has no reader.");
        }
    }

    /// <summary>
    /// Always returns a pose, even a partly default one after a fault; the caller finds out from
    /// the fault count that it must not be used. The position is required, while rotation defaults
    /// to zero and scale to one.
    /// </summary>
    private static PlacementPose ReadPose(JsonElement element, Action<string, string> fault)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            fault("pose", "must be an object with a position, and optionally a rotation and a scale");
            return PlacementPose.Origin;
        }
        Vector3 position = Vector3.Zero;
        Vector3 rotation = Vector3.Zero;
        Vector3 scale = Vector3.One;
        bool hasPosition = false;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            string path = $"pose.{property.Name}";
            switch (property.Name)
            {
                case "position":
                    hasPosition = true;
                    if (!TryVector(property.Value, out position))
                    {
                        fault(path, "must be an array of three numbers (metres)");
                    }
                    break;
                case "rotation":
                    if (!TryVector(property.Value, out rotation))
                    {
                        fault(path, "must be an array of three numbers (degrees)");
                    }
                    break;
                case "scale":
                    // A single number is tried first and applied to all three axes, so 2 becomes
                    // (2, 2, 2).
                    if (TryNumber(property.Value, out float uniform))
                    {
                        scale = new Vector3(uniform);
                    }
                    else if (!TryVector(property.Value, out scale))
                    {
                        fault(path, "must be a number or an array of three numbers");
                        // Leaves the switch early because a failed TryVector has set scale to
                        // zero, which would trigger the "above 0" fault as well.
                        break;
                    }
                    if (scale.X <= 0f || scale.Y <= 0f || scale.Z <= 0f)
                    {
                        fault(path, "must be above 0");
                    }
                    break;
                default:
                    fault(path, $"is not part of a pose ({string.Join(", ", PoseFields)})");
                    break;
            }
        }
        if (!hasPosition)
        {
            fault("pose.position", "is missing");
        }
        return new PlacementPose(position, rotation, scale);
    }

    /// <summary>
    /// The range is checked after narrowing to float: 1e39 fits a double but becomes infinity as a
    /// float and is refused, while 1e-60 becomes 0 and passes, leaving any lower limit to see that
    /// 0.
    /// </summary>
    private static bool TryNumber(JsonElement element, out float number)
    {
        number = 0f;
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out double d))
        {
            return false;
        }
        number = (float)d;
        return float.IsFinite(number);
    }

    /// <summary>
    /// The length is checked first, which keeps the index into the three-part buffer in range. On
    /// failure the result is zero, never a partly read vector.
    /// </summary>
    private static bool TryVector(JsonElement element, out Vector3 vector)
    {
        vector = Vector3.Zero;
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 3)
        {
            return false;
        }
        Span<float> parts = stackalloc float[3];
        int i = 0;
        foreach (JsonElement part in element.EnumerateArray())
        {
            if (!TryNumber(part, out parts[i]))
            {
                return false;
            }
            i++;
        }
        vector = new Vector3(parts[0], parts[1], parts[2]);
        return true;
    }

    /// <summary>
    /// Returns null when the value is within bounds. Zero is where the limits differ: Positive
    /// refuses it and NonNegative allows it. Whole numbers arrive converted to float, which may
    /// round large ones but never changes their sign.
    /// </summary>
    private static string? LimitProblem(PlacementLimit limit, float value) => limit switch
    {
        PlacementLimit.Positive when value <= 0f => "must be above 0",
        PlacementLimit.NonNegative when value < 0f => "must not be negative",
        _ => null,
    };

    /// <summary>
    /// Words the expected kinds for a warning, so "building" and "checkpoint" give "a 'building' or
    /// a 'checkpoint'".
    /// </summary>
    private static string Either(IReadOnlyList<string> kinds) => kinds.Count == 0
        ? "an object"
        : string.Join(" or ", kinds.Select(k => $"a '{k}'"));

    /// <summary>
    /// The quotes keep a written id apart from a place in the list, as in '#3' against #3.
    /// </summary>
    private static string Quote(string id) => $"'{id}'";

    /// <summary>One warning: where (file, level, object, field), what is wrong, and what is left out.</summary>
    private void Fault(string? level, string? obj, string? field, string problem)
    {
        var text = new StringBuilder();
        text.Append("Placement file '").Append(_file).Append('\'');
        if (level != null)
        {
            text.Append(", level ").Append(level);
        }
        if (obj != null)
        {
            text.Append(", object ").Append(obj);
        }
        if (field != null)
        {
            text.Append(", field '").Append(field).Append('\'');
        }
        text.Append(' ').Append(problem);
        // The narrowest place given decides what the warning says is left out, so callers must
        // pass the object or level they are really going to drop, and pass neither only when the
        // whole file is refused.
        text.Append(obj != null ? "; the object is skipped." : level != null ? "; the level is skipped." : "; nothing is loaded from it.");
        string message = text.ToString();
        _faults.Add(message);
        Log.Warning(message);
    }
}

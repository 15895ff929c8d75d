/*
 * Feeds faulty placement files to the loader and checks the warning, what is left out and what
 * still loads. Most cases go through PlacementLoader.Parse as text: FileOf wraps the bad part in
 * an otherwise good file, a log capture counts the warnings, and Build instantiates the resulting
 * template to see which objects remain. The damage grows with the level of the fault: a bad object
 * costs itself and whatever refers to it, a bad level costs that level, and a bad file leaves an
 * empty set. Captures are opened before parsing, and the host stays alive while its objects are
 * inspected.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Content.Placement;

namespace Quorvale.Game.Tests.Content.Placement;

/// <summary>
/// Bad placement files: each fault is one warning naming the file, the object (or level)
/// and the field, costs only what is at fault, and never throws.
/// </summary>
public class PlacementFaultTests
{
    /// <summary>
    /// Parse is handed the text itself, so this name is just the label expected in the warnings and
    /// no such file is needed. Within this class it hides System.IO.File.
    /// </summary>
    private const string File = "yard-case.json";

    // Two good objects every case keeps alongside its bad one.
    private const string Keep = """
        { "id": "keep", "kind": "building", "pose": { "position": [0, 0, 0] }, "size": [4, 4, 4] },
        { "id": "keep-spawn", "kind": "spawn", "pose": { "position": [5, 0, 0] } }
        """;

    private static readonly PlacementRegistry Registry = PlacementRegistry.CreateBasic();

    /// <summary>
    /// The objects passed in come after the two good ones, so a bad object is third, which is why a
    /// row without an id expects "#3". The argument must hold at least one object, or the comma
    /// before it would make the JSON invalid; the level tests therefore pass a plain spawn "x".
    /// With the $$ prefix, double braces insert a value and single ones are JSON.
    /// </summary>
    private static string FileOf(string objects, string levels = "[]") =>
        $$"""{ "version": 1, "name": "Case", "objects": [ {{Keep}}, {{objects}} ], "levels": {{levels}} }""";

    // Columns: the bad object(s), the id and the field the one warning must name.
    public static TheoryData<string, string, string> BadObjects => new()
    {
        { """{ "id": "tower", "kind": "building", "pose": { "position": [1, 0, 1] } }""", "'tower'", "size" },
        { """{ "id": "tower", "kind": "building", "pose": { "position": [1, 0, 1] }, "size": "big" }""", "'tower'", "size" },
        { """{ "id": "tower", "kind": "building", "pose": { "position": [1, 0, 1] }, "size": [4, 0, 4] }""", "'tower'", "size" },
        { """{ "id": "tower", "kind": "building", "pose": { "position": [1, 0, 1] }, "size": [4, 4, 4], "colour": 12 }""", "'tower'", "colour" },
        { """{ "id": "tower", "kind": "building", "pose": { "position": [1, 0, 1] }, "size": [4, 4, 4], "colur": "FFFFFF" }""", "'tower'", "colur" },
        { """{ "id": "tower", "kind": "skyscraper", "pose": { "position": [1, 0, 1] }, "size": [4, 4, 4] }""", "'tower'", "kind" },
        { """{ "id": "tower", "pose": { "position": [1, 0, 1] }, "size": [4, 4, 4] }""", "'tower'", "kind" },
        { """{ "kind": "building", "pose": { "position": [1, 0, 1] }, "size": [4, 4, 4] }""", "#3", "id" },
        { """{ "id": "keep", "kind": "spawn", "pose": { "position": [1, 0, 1] } }""", "'keep'", "id" },
        { """{ "id": "tower", "kind": "building", "size": [4, 4, 4] }""", "'tower'", "pose" },
        { """{ "id": "tower", "kind": "building", "pose": { "position": [1, 0] }, "size": [4, 4, 4] }""", "'tower'", "pose.position" },
        { """{ "id": "tower", "kind": "building", "pose": { "rotation": [0, 90, 0] }, "size": [4, 4, 4] }""", "'tower'", "pose.position" },
        { """{ "id": "tower", "kind": "building", "pose": { "position": [1, 0, 1], "scale": 0 }, "size": [4, 4, 4] }""", "'tower'", "pose.scale" },
        { """{ "id": "tower", "kind": "building", "pose": { "position": [1, 0, 1], "spin": 3 }, "size": [4, 4, 4] }""", "'tower'", "pose.spin" },
        { """{ "id": "tower", "kind": "building", "pose": { "position": [1, 0, 1] }, "size": [4, 4, 4], "active": "yes" }""", "'tower'", "active" },
        { """{ "id": "box", "kind": "mystery-box", "pose": { "position": [1, 0, 1] }, "cash": 2.5 }""", "'box'", "cash" },
        { """{ "id": "offer", "kind": "access-point", "pose": { "position": [1, 0, 1] }, "levelKind": "karting" }""", "'offer'", "levelKind" },
        { """{ "id": "cp", "kind": "checkpoint", "pose": { "position": [1, 0, 1] }, "next": "cp-9" }""", "'cp'", "next" },
        { """{ "id": "cp", "kind": "checkpoint", "pose": { "position": [1, 0, 1] }, "next": "keep" }""", "'cp'", "next" },
        { """{ "id": "cp", "kind": "checkpoint", "pose": { "position": [1, 0, 1] }, "next": 7 }""", "'cp'", "next" },
        { """{ "id": "loop", "kind": "route", "waypoints": [] }""", "'loop'", "waypoints" },
        { """{ "id": "save", "kind": "save-point", "pose": { "position": [1, 0, 1] } }""", "'save'", "spawn" },
    };

    [Theory]
    [MemberData(nameof(BadObjects))]
    public void A_bad_object_is_named_in_one_warning_and_the_rest_loads(string bad, string id, string field)
    {
        using LogCapture log = Log.Capture();
        PlacementSet set = PlacementLoader.Parse(FileOf(bad), File, Registry);

        string warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains($"'{File}'", warning);
        Assert.Contains($"object {id}", warning);
        Assert.Contains($"field '{field}'", warning);
        // The set keeps the same text it logged, so a caller can read the faults without capturing
        // the log.
        Assert.Equal(new[] { warning }, set.Faults);

        using var host = new HeadlessHost();
        PlacementRoot root = Build(host, set.Template);
        // The list is compared in order, so skipping an object must not reorder its neighbours.
        Assert.Equal(new[] { "keep", "keep-spawn" }, root.Objects.Select(o => o.Id));
        // This and the kind below settle the duplicate id row: its second "keep" is a spawn at (1,
        // 0, 1), so a building at the origin proves that the first one stays.
        Assert.Equal(Vector3.Zero, root.Find("keep")!.Transform.Position);
        Assert.Equal("building", root.Find("keep")!.Kind);
    }

    [Fact]
    public void An_object_referring_to_a_skipped_object_is_skipped_in_turn()
    {
        // The size of cp-3 has a negative side and is the only fault written here. It takes cp-2
        // with it, which then takes cp-1; cp-4 refers to nothing and stays.
        const string chain = """
            { "id": "cp-1", "kind": "checkpoint", "pose": { "position": [0, 0, 0] }, "next": "cp-2" },
            { "id": "cp-2", "kind": "checkpoint", "pose": { "position": [0, 0, 10] }, "next": "cp-3" },
            { "id": "cp-3", "kind": "checkpoint", "pose": { "position": [0, 0, 20] }, "size": [1, -1, 1] },
            { "id": "cp-4", "kind": "checkpoint", "pose": { "position": [0, 0, 30] } }
            """;
        using LogCapture log = Log.Capture();
        PlacementSet set = PlacementLoader.Parse(FileOf(chain), File, Registry);

        string[] warnings = log.Messages(LogLevel.Warning).ToArray();
        Assert.Equal(3, warnings.Length);
        // Warnings run from the cause outwards, cp-3, cp-2, cp-1, which is the reverse of the
        // file's order. A loader that checked references in a single pass from the top would keep
        // cp-1, as cp-2 still looks good at that point.
        Assert.Contains("object 'cp-3', field 'size'", warnings[0]);
        Assert.Contains("object 'cp-2', field 'next' refers to 'cp-3', which was skipped", warnings[1]);
        Assert.Contains("object 'cp-1', field 'next' refers to 'cp-2', which was skipped", warnings[2]);
        using var host = new HeadlessHost();
        Assert.Equal(new[] { "keep", "keep-spawn", "cp-4" }, Build(host, set.Template).Objects.Select(o => o.Id));
    }

    // Columns: the file's text, the field the one warning names (null: the file as a whole).
    public static TheoryData<string, string?> BadFiles => new()
    {
        { "this is not JSON {", null },
        { "", null },
        { "[1, 2, 3]", null },
        { """{ "name": "Case", "objects": [] }""", "version" },
        { """{ "version": 2, "name": "Case", "objects": [] }""", "version" },
        { """{ "version": 1, "objects": [] }""", "name" },
        { """{ "version": 1, "name": "Case", "objects": {} }""", "objects" },
        { """{ "version": 1, "name": "Case", "objects": [], "level": [] }""", "level" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_placement_file_is_named_in_one_warning_and_loads_nothing(string text, string? field)
    {
        using LogCapture log = Log.Capture();
        PlacementSet set = PlacementLoader.Parse(text, File, Registry);

        string warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.StartsWith($"Placement file '{File}'", warning);
        // A null field marks a fault in the file as a whole, where there is no field to name and
        // the opening of the message is enough.
        if (field != null)
        {
            Assert.Contains($"field '{field}'", warning);
        }
        Assert.False(set.IsLoaded);
        Assert.Empty(set.Levels);
        using var host = new HeadlessHost();
        // A set that failed to load still has a template that can be instantiated, and it gives a
        // root without objects. Callers therefore need no special path for a bad file.
        Assert.Empty(Build(host, set.Template).Objects);
    }

    [Fact]
    public void A_missing_file_is_one_warning_and_an_empty_set()
    {
        string path = Path.Combine(Path.GetTempPath(), $"quorvale-no-such-{Guid.NewGuid():N}.json");
        using LogCapture log = Log.Capture();
        // This goes through Load, which reads from disk, so the missing file itself is tested; the
        // path is never created.
        PlacementSet set = PlacementLoader.Load(path, Registry);
        Assert.Contains(path, Assert.Single(log.Messages(LogLevel.Warning)));
        Assert.False(set.IsLoaded);
    }

    /// <summary>
    /// Its spawn has the id "s", which the bad levels use as well. Ids belong to their own level,
    /// so the repeats raise no duplicate warning.
    /// </summary>
    private const string GoodLevel = """
        { "id": "good", "cash": 100, "time": 30, "spawn": "s",
          "objects": [ { "id": "s", "kind": "spawn", "pose": { "position": [0, 0, 0] } } ] }
        """;

    // Columns: the bad level, the level label and the field the one warning must name.
    public static TheoryData<string, string, string> BadLevels => new()
    {
        { """{ "id": "bad", "cash": 100, "spawn": "s", "objects": [ { "id": "s", "kind": "spawn", "pose": { "position": [0, 0, 0] } } ] }""", "'bad'", "time" },
        { """{ "id": "bad", "cash": "lots", "time": 30, "spawn": "s", "objects": [ { "id": "s", "kind": "spawn", "pose": { "position": [0, 0, 0] } } ] }""", "'bad'", "cash" },
        { """{ "id": "bad", "cash": 100, "time": 30, "spawn": "nowhere", "objects": [ { "id": "s", "kind": "spawn", "pose": { "position": [0, 0, 0] } } ] }""", "'bad'", "spawn" },
        { """{ "id": "bad", "cash": 100, "time": 30, "spawn": "c", "objects": [ { "id": "c", "kind": "checkpoint", "pose": { "position": [0, 0, 0] } } ] }""", "'bad'", "spawn" },
        { """{ "id": "good", "cash": 100, "time": 30, "spawn": "s", "objects": [ { "id": "s", "kind": "spawn", "pose": { "position": [0, 0, 0] } } ] }""", "'good'", "id" },
        { """{ "cash": 100, "time": 30, "spawn": "s", "objects": [] }""", "#2", "id" },
        { """{ "id": "bad", "cash": 100, "time": 30, "spawn": "s" }""", "'bad'", "objects" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_level_is_named_in_one_warning_and_the_other_levels_keep_their_places(string bad, string level, string field)
    {
        using LogCapture log = Log.Capture();
        // The third level is the good one renamed. The quotes are part of the search text, so just
        // the id value is replaced.
        PlacementSet set = PlacementLoader.Parse(FileOf("{ \"id\": \"x\", \"kind\": \"spawn\", \"pose\": { \"position\": [0, 0, 0] } }", $"[ {GoodLevel}, {bad}, {GoodLevel.Replace("\"good\"", "\"after\"")} ]"), File, Registry);

        string warning = Assert.Single(log.Messages(LogLevel.Warning));
        // A level without an id is named by its place counted from one, so the middle one is "#2",
        // while its Index counts from zero and would be 1.
        Assert.Contains($"'{File}', level {level}, field '{field}'", warning);
        Assert.EndsWith("the level is skipped.", warning);
        // "after" keeps index 2 although two levels are left. Closing the gap would make a number
        // held elsewhere point at a different level.
        Assert.Equal(new[] { ("good", 0), ("after", 2) }, set.Levels.Select(l => (l.Id, l.Index)));
        // The skipped place answers with null and does not slide on to the next level.
        Assert.Null(set.LevelAt(1));
        Assert.Equal("after", set.LevelAt(2)!.Id);
    }

    [Fact]
    public void A_bad_object_inside_a_level_costs_only_that_object()
    {
        // The fault is "last": 1, a number where a flag is expected. The spawn that the level
        // starts from is good, so the level itself survives.
        const string level = """
            [ { "id": "run", "cash": 100, "time": 30, "spawn": "s", "objects": [
                { "id": "s", "kind": "spawn", "pose": { "position": [0, 0, 0] } },
                { "id": "cp-1", "kind": "checkpoint", "pose": { "position": [0, 0, 10] } },
                { "id": "cp-2", "kind": "checkpoint", "pose": { "position": [0, 0, 20] }, "last": 1 } ] } ]
            """;
        using LogCapture log = Log.Capture();
        PlacementSet set = PlacementLoader.Parse(FileOf("{ \"id\": \"x\", \"kind\": \"spawn\", \"pose\": { \"position\": [0, 0, 0] } }", level), File, Registry);

        Assert.Contains("level 'run', object 'cp-2', field 'last'", Assert.Single(log.Messages(LogLevel.Warning)));
        PlacementLevel run = Assert.Single(set.Levels);
        // The level gives no count of its own, so it is taken from the checkpoints that were kept:
        // two were written, one was skipped, leaving 1.
        Assert.Equal(1, run.CheckpointCount);
        using var host = new HeadlessHost();
        Assert.Equal(new[] { "s", "cp-1" }, Build(host, run.Template).Objects.Select(o => o.Id));
    }

    /// <summary>
    /// Instantiating at the origin without rotation makes world positions equal to the poses in the
    /// file, which the position check relies on. The root component is assumed to be present, also
    /// for an empty set.
    /// </summary>
    private static PlacementRoot Build(HeadlessHost host, Template template) =>
        host.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<PlacementRoot>()!;
}

/*
 * Checks that GameSettings.Load survives damaged settings files, replacing or leaving out what is
 * bad and logging a single warning. WriteSettings makes one change to a fresh parse of the shipped
 * JSON and saves the result in the test's temporary folder; the tests load that file while a log
 * capture is open. Two further tests build long gift lists to reach the file size limit and the
 * gift limit, one starts the menu on broken files, and one checks that the unchanged settings log
 * nothing.
 */
using System.Text.Json.Nodes;
using Quorvale.Engine.Core;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Content.Settings;
using Quorvale.Game.Frontend;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Regression;

/// <summary>
/// Regression: one null in settings.json stopped the game (dailyRewards,
/// remoteConfig) and others broke it later (gifts, the remote address, a
/// time-out of 1e308). Each field is now checked on its own.
/// </summary>
public sealed class BrokenSettingsTests : IDisposable
{
    /// <summary>
    /// The built-in settings, used as the expected fallback. The cases assume that the shipped file
    /// agrees with them on the values they compare.
    /// </summary>
    private static readonly GameSettings Shipped = GameSettings.BuiltIn();
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder and
    /// fixed file names such as settings.json cannot clash.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvale-settings-").FullName;

    /// <summary>
    /// Called by xUnit after each test case; recursive because the folder still holds the files
    /// written to it.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Columns: a change to the shipped file (JSON path = JSON value, or "-path" to
    // remove it), the field the one warning names, and what the loaded settings hold.
    public static TheoryData<string, string, Func<GameSettings, bool>> Cases => new()
    {
        { "dailyRewards = null", "\"dailyRewards\" is null", s => SamePrizes(s) },
        { "remoteConfig = null", "\"remoteConfig\" is null", s => s.RemoteConfig.Address == Shipped.RemoteConfig.Address },
        { "gifts = null", "\"gifts\" is null", s => s.Gifts.Count == Shipped.Gifts.Count },
        { "gifts = [null]", "\"gifts[0]\" is null, not an object; it is left out", s => s.Gifts.Count == 0 },
        { "remoteConfig.address = null", "\"remoteConfig.address\" is null", s => s.RemoteConfig.Address == Shipped.RemoteConfig.Address },
        { "remoteConfig.environmentId = null", "\"remoteConfig.environmentId\" is null", s => s.RemoteConfig.EnvironmentId == "production" },
        { "remoteConfig.environmentId = \"../../etc\"", "\"remoteConfig.environmentId\" is \"../../etc\"", s => s.RemoteConfig.EnvironmentId == "production" },
        { "remoteConfig.timeoutSeconds = 1e308", "\"remoteConfig.timeoutSeconds\" is 1e308, outside 0.05 to 600", s => s.RemoteConfig.TimeoutSeconds == 5 },
        { "remoteConfig.timeoutSeconds = \"5\"", "\"remoteConfig.timeoutSeconds\" is a text, not a number", s => s.RemoteConfig.TimeoutSeconds == 5 },
        { "-remoteConfig.timeoutSeconds", "\"remoteConfig.timeoutSeconds\" is missing", s => s.RemoteConfig.TimeoutSeconds == 5 },
        { "dailyRewards[2].reward = 5000000000", "\"dailyRewards[2].reward\" is 5000000000, outside 1 to 1000000", s => SamePrizes(s) },
        { "dailyRewards[0].reward = 2.5", "\"dailyRewards[0].reward\" is a number, not a whole number", s => SamePrizes(s) },
        { "dailyRewards[1].unit = \"\"", "\"dailyRewards[1].unit\" is empty", s => SamePrizes(s) },
        { "dailyRewards = []", "\"dailyRewards\" lists 0 prizes", s => SamePrizes(s) },
        { "dailyRewards[7] = {\"unit\": \"$\", \"reward\": 1}", "\"dailyRewards\" lists 8 prizes", s => SamePrizes(s) },
        { "ads.fillRate = 2", "\"ads.fillRate\" is 2, outside 0 to 1", s => s.Ads.FillRate == Shipped.Ads.FillRate },
        { "ads.retrySeconds = -1", "\"ads.retrySeconds\" is -1", s => s.Ads.RetrySeconds == Shipped.Ads.RetrySeconds },
        { "ads.interstitialAvailable = 1", "\"ads.interstitialAvailable\" is a number, not true or false", s => s.Ads.InterstitialAvailable == Shipped.Ads.InterstitialAvailable },
        { "-ads", "\"ads\" is missing", s => s.Ads.InterstitialSeconds == Shipped.Ads.InterstitialSeconds },
        { "links = 5", "\"links\" is a number, not an object", s => s.Links.PrivacyPolicy == Shipped.Links.PrivacyPolicy },
        { "links.privacyPolicy = \"javascript:alert(1)\"", "\"links.privacyPolicy\" is \"javascript:alert(1)\", not an http or https address", s => s.Links.PrivacyPolicy == Shipped.Links.PrivacyPolicy },
        { "gifts[1].link = \"file:///etc/passwd\"", "\"gifts[1].link\" is \"file:///etc/passwd\"", s => s.Gifts.Count == 2 && s.Gifts.All(g => g.Link != "file:///etc/passwd") },
        { "gifts[1].giftName = \"FreeGiftVisitWebsite\"", "\"gifts[1].giftName\" repeats \"FreeGiftVisitWebsite\"", s => s.Gifts.Count == 2 },
        { "gifts[0].share = null", "\"gifts[0].share\" is null", s => s.Gifts.Count == 2 },
        { "ads.colour = \"red\"", "\"ads.colour\" is not a setting; it is ignored", s => s.Ads.FillRate == Shipped.Ads.FillRate },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_field_gives_one_warning_naming_it_and_its_built_in_value(string change, string warning, Func<GameSettings, bool> holds)
    {
        // Written before the capture opens, so only what loading logs is counted.
        string path = WriteSettings(change);
        using LogCapture log = Log.Capture();

        GameSettings settings = GameSettings.Load(path);

        // Fails on a second warning as well as on none. A section that is missing or of the wrong
        // type, as in "-ads" or "links = 5", must therefore be reported once and not again for the
        // fields inside it.
        string line = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(path, line);
        // Matched as a part of the line, so a row may give only the start of the message.
        Assert.Contains(warning, line);
        // The change is put in the message because the predicate itself says nothing about which
        // row failed.
        Assert.True(holds(settings), $"after '{change}' the settings do not hold what they should");
        // Whatever was wrong, the rest of the file is still used.
        Assert.Equal(Shipped.Links.StoreAddress, settings.Links.StoreAddress);
    }

    // The menu is built and runs on each broken file: the game keeps going.
    [Theory]
    [InlineData("dailyRewards = null")]
    [InlineData("remoteConfig = null")]
    [InlineData("gifts = [null]")]
    [InlineData("remoteConfig.address = null")]
    [InlineData("remoteConfig.timeoutSeconds = 1e308")]
    public void The_menu_runs_on_a_broken_file(string change)
    {
        // The broken file is loaded first and its settings handed to the rig, so the menu is built
        // from them and not from the shipped ones.
        GameSettings settings = GameSettings.Load(WriteSettings(change));
        using var rig = new SceneRig(settings: settings);

        rig.Load(MenuScene.Name, frames: 10);

        Assert.NotNull(MenuManager.Instance);
        // After ten frames no remote fetch may still be waiting, even where the address was null
        // or the time-out was 1e308.
        Assert.Equal(0, rig.Host.GetSystem<Quorvale.Game.Platform.RemoteConfig.RemoteConfigClient>()!.PendingFetches);
    }

    [Fact]
    public void The_shipped_and_built_in_files_are_clean()
    {
        using LogCapture log = Log.Capture();
        // Called again inside the capture so that anything it logs is seen; reading Shipped would
        // not build the settings anew.
        GameSettings.BuiltIn();
        GameSettings.Load(Path.Combine(AppContext.BaseDirectory, GameSettings.RelativePath));
        // Looks at all captured entries, not only warnings.
        Assert.Empty(log.Entries);
    }

    // Regression: a 50 MB file of 700k gifts took 19.6 s and 3.5 GB to start the menu.
    [Fact]
    public void A_file_over_a_megabyte_is_refused_unread()
    {
        JsonObject json = ShippedJson();
        var gifts = new JsonArray();
        // One gift takes about 85 characters of JSON, so 40,000 come to over 3 million, well past
        // the limit of 1,048,576 bytes.
        for (int i = 0; i < 40_000; i++)
        {
            gifts.Add(new JsonObject { ["giftName"] = $"Gift{i}", ["label"] = "x", ["link"] = "https://quorvale.example/", ["share"] = false });
        }
        json["gifts"] = gifts;
        string path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, json.ToJsonString());
        using LogCapture log = Log.Capture();

        GameSettings settings = GameSettings.Load(path);

        // Only the size warning may appear. A file that was read would also be warned about for
        // having too many gifts.
        Assert.Contains("more than the 1048576 a settings file may have", Assert.Single(log.Messages(LogLevel.Warning)));
        // The count is the built-in one, not 8, which shows that the list was not read and cut
        // short but that the whole file was refused.
        Assert.Equal(Shipped.Gifts.Count, settings.Gifts.Count);
    }

    // Under the size limit a long list is cut to what the drawer shows, with one warning.
    [Fact]
    public void Gifts_past_the_eighth_are_left_out()
    {
        JsonObject json = ShippedJson();
        var gifts = new JsonArray();
        // 500 gifts are roughly 42,000 characters, far below the size limit, so the limit on the
        // number of gifts is what gets tested.
        for (int i = 0; i < 500; i++)
        {
            gifts.Add(new JsonObject { ["giftName"] = $"Gift{i}", ["label"] = "x", ["link"] = "https://quorvale.example/", ["share"] = false });
        }
        json["gifts"] = gifts;
        string path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, json.ToJsonString());
        using LogCapture log = Log.Capture();

        GameSettings settings = GameSettings.Load(path);

        Assert.Contains("\"gifts\" lists 500 gifts; the drawer has room for 8", Assert.Single(log.Messages(LogLevel.Warning)));
        // Exactly 8 shows that the list is cut and kept; falling back to the built-in gifts is the
        // outcome for a null list, not for a long one.
        Assert.Equal(8, settings.Gifts.Count);
    }

    /// <summary>
    /// Compares unit and reward in order, so one bad prize must bring back the whole built-in list,
    /// not just its own entry.
    /// </summary>
    private static bool SamePrizes(GameSettings s) =>
        s.DailyRewards.Select(r => (r.unit, r.reward)).SequenceEqual(Shipped.DailyRewards.Select(r => (r.unit, r.reward)));

    /// <summary>
    /// Parses the file anew on each call, so a caller can change the tree without affecting another
    /// test.
    /// </summary>
    private static JsonObject ShippedJson() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, GameSettings.RelativePath)))!.AsObject();

    // Applies "a.b[2].c = value" or "-a.b" to the shipped file and writes it to a temp file.
    private string WriteSettings(string change)
    {
        JsonObject root = ShippedJson();
        bool remove = change.StartsWith('-');
        // The limit of 2 splits only at the first " = ", leaving any later one inside the JSON
        // value. A removal has just the path, so sides[1] must not be read for it.
        string[] sides = (remove ? change[1..] : change).Split(" = ", 2);
        // Turns the path into a flat list of names and indexes: "dailyRewards[2].reward" loses its
        // "]", is split at "." and then at "[", and gives "dailyRewards", "2", "reward".
        var steps = sides[0].Replace("]", "").Split('.').SelectMany(p => p.Split('[')).ToArray();
        JsonNode parent = root;
        // Walks to the node that holds the last step. A step that reads as a number indexes an
        // array, others name a property, and all of them must already exist in the shipped file.
        foreach (string step in steps[..^1])
        {
            parent = int.TryParse(step, out int i) ? parent[i]! : parent[step]!;
        }
        string last = steps[^1];
        // Parsing the text "null" also gives a null reference, so the remove flag, not this value,
        // tells a removal from a stored null.
        JsonNode? value = remove ? null : JsonNode.Parse(sides[1]);
        if (int.TryParse(last, out int index))
        {
            JsonArray array = parent.AsArray();
            // An index past the end appends: "dailyRewards[7]" on the seven shipped prizes makes
            // an eighth.
            if (index < array.Count)
            {
                array[index] = value;
            }
            else
            {
                array.Add(value);
            }
        }
        else if (remove)
        {
            parent.AsObject().Remove(last);
        }
        else
        {
            // Adds the property if it is not there, as "ads.colour" needs; a null reference is
            // written as a JSON null.
            parent[last] = value;
        }
        // A unique name lets one test write several files without overwriting any.
        string path = Path.Combine(_dir, $"settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, root.ToJsonString());
        return path;
    }
}

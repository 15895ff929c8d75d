/*
 * Turns JSON settings text into a GameSettings, replacing what fails its checks with values from a
 * fallback object. The static Read makes one reader per call, parses the text and hands the root
 * to ReadAll, which gives each section to its own method. Those methods ask a nested Fields
 * wrapper for one named value at a time, giving the permitted range and the fallback. Fields
 * records which names were asked for, so WarnUnknown has to come after the last read of an object.
 * Warnings about bad values go through the outer Warn, which also raises the Problems count that
 * Read returns.
 */
using System.Globalization;
using System.Text.Json;
using Quorvale.Engine.Core;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.DailyRewards;

namespace Quorvale.Game.Content.Settings;

/// <summary>
/// Reads settings.json field by field. Every field a designer may write is
/// checked for presence, kind and range; one that is missing, null, of the
/// wrong kind or out of range takes its value from the fallback settings (the
/// built-in copy) with one warning naming the field, so a slip in one field
/// never costs the others or stops the game. Fields the game does not know are
/// named in a warning and ignored. It never throws for the file's content
/// beyond "not a JSON object".
/// </summary>
internal sealed class SettingsReader
{
    /// <summary>The most day prizes the panel has room for.</summary>
    public const int MaxDailyRewards = 7;

    /// <summary>The most free gifts the drawer has room for.</summary>
    public const int MaxGifts = 8;

    /// <summary>A day prize above this is a typo, not a prize: the built-in prizes are used.</summary>
    public const int MaxReward = 1_000_000;

    /// <summary>
    /// Counted in UTF-16 units, as string.Length gives them; limits web addresses and the remote
    /// configuration's address.
    /// </summary>
    private const int MaxTextLength = 2048;
    /// <summary>
    /// Serves both as wording in the warnings and as the value Warn compares with to choose "are"
    /// over "is", so pass this constant rather than a retyped text.
    /// </summary>
    private const string DailyPrizes = "daily prizes";
    /// <summary>
    /// Gift labels may be twice this long, 128.
    /// </summary>
    private const int MaxNameLength = 64;

    /// <summary>
    /// Comments and trailing commas are accepted because people edit the file by hand. Nesting
    /// deeper than 16 makes Parse throw JsonException, which refuses the whole text instead of one
    /// field.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    private readonly string _source;
    /// <summary>
    /// Read from but never handed out: its lists and section objects are mutable, so the methods
    /// below return copies of them.
    /// </summary>
    private readonly GameSettings _fallback;

    private SettingsReader(string source, GameSettings fallback)
    {
        _source = source;
        _fallback = fallback;
    }

    /// <summary>How many fields fell back or were ignored; 0 for a clean file.</summary>
    public int Problems { get; private set; }

    /// <summary>
    /// Groups this reader's messages in the log. Log.Limited and the closing Log.EndRepeats must be
    /// given the same text.
    /// </summary>
    private string Kind => $"settings file {_source}";

    /// <summary>Reads <paramref name="json"/>; fields that fail their checks come from <paramref name="fallback"/>.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="InvalidDataException">The JSON is not an object.</exception>
    public static GameSettings Read(string json, string source, GameSettings fallback, out int problems)
    {
        var reader = new SettingsReader(source, fallback);
        using JsonDocument doc = JsonDocument.Parse(json, DocumentOptions);
        // Valid JSON such as [] or 5 parses without error and is stopped here, since
        // EnumerateObject works on objects only.
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"it holds a JSON {Describe(doc.RootElement.ValueKind)}, not an object of settings");
        }
        // Must finish before doc is disposed, because each JsonElement is a view into it. The
        // settings keep only strings, numbers and flags, so nothing in them depends on the
        // document afterwards.
        GameSettings settings = reader.ReadAll(doc.RootElement);
        Log.EndRepeats(reader.Kind);
        problems = reader.Problems;
        return settings;
    }

    private GameSettings ReadAll(JsonElement root)
    {
        // The empty path makes top-level names appear in warnings without a leading dot.
        var fields = new Fields(this, root, "");
        // Object and Array give null for a section that is missing, null or of the wrong kind,
        // having warned already. Each section method therefore copies its fallback silently when
        // it gets null.
        var settings = new GameSettings
        {
            Links = ReadLinks(fields.Object("links")),
            RemoteConfig = ReadRemoteConfig(fields.Object("remoteConfig")),
            Ads = ReadAds(fields.Object("ads")),
            DailyRewards = ReadDailyRewards(fields.Array("dailyRewards")),
            Gifts = ReadGifts(fields.Array("gifts")),
            Network = ReadNetwork(fields.Object("network")),
        };
        // Names every top-level field not asked for above; called any earlier, it would report
        // valid sections as unknown.
        fields.WarnUnknown();
        return settings;
    }

    private GameLinks ReadLinks(Fields? f)
    {
        GameLinks d = _fallback.Links;
        if (f == null)
        {
            // One warning about "links" covers the whole section, so its four addresses aren't
            // reported separately.
            return Copy(d);
        }
        var links = new GameLinks
        {
            PrivacyPolicy = f.WebAddress("privacyPolicy", d.PrivacyPolicy),
            TermsOfUse = f.WebAddress("termsOfUse", d.TermsOfUse),
            StoreAddress = f.WebAddress("storeAddress", d.StoreAddress),
            DeveloperPage = f.WebAddress("developerPage", d.DeveloperPage),
        };
        f.WarnUnknown();
        return links;
    }

    private RemoteConfigOptions ReadRemoteConfig(Fields? f)
    {
        RemoteConfigOptions d = _fallback.RemoteConfig;
        if (f == null)
        {
            return new RemoteConfigOptions { Address = d.Address, EnvironmentId = d.EnvironmentId, TimeoutSeconds = d.TimeoutSeconds };
        }
        // Both ends of a range are accepted: a time-out of 0.05 or 600 stands, while 0 takes the
        // fallback.
        var options = new RemoteConfigOptions
        {
            Address = f.Text("address", d.Address, 1, MaxTextLength),
            EnvironmentId = f.Name("environmentId", d.EnvironmentId),
            TimeoutSeconds = f.Number("timeoutSeconds", d.TimeoutSeconds, 0.05, 600),
        };
        f.WarnUnknown();
        return options;
    }

    private Platform.Networking.NetworkOptions ReadNetwork(Fields? f)
    {
        Platform.Networking.NetworkOptions d = _fallback.Network;
        if (f == null)
        {
            return new Platform.Networking.NetworkOptions { Server = d.Server, EmbeddedPort = d.EmbeddedPort, DisconnectTimeoutMs = d.DisconnectTimeoutMs };
        }
        // A minimum length of 0 lets an empty server through as a valid choice; the HOST:PORT test
        // below skips it for the same reason.
        string server = f.Text("server", d.Server, 0, 255);
        if (server.Length > 0 && !Platform.Networking.ServerAddress.TryParse(server, out _))
        {
            // Calls the outer Warn, not the one in Fields, so the full path "network.server" has
            // to be spelled out here.
            Warn("network.server", $"'{server}' is not HOST:PORT", "room server setting");
            server = d.Server;
        }
        // Number checks the range before the cast, so the value fits an int. The cast drops a
        // fraction: a port of 8080.7 becomes 8080, while 65535.5 is refused as above the maximum.
        var options = new Platform.Networking.NetworkOptions
        {
            Server = server,
            EmbeddedPort = (int)f.Number("embeddedPort", d.EmbeddedPort, 1, 65535),
            DisconnectTimeoutMs = (int)f.Number("disconnectTimeoutMs", d.DisconnectTimeoutMs, 500, 60000),
        };
        f.WarnUnknown();
        return options;
    }

    private AdsSettings ReadAds(Fields? f)
    {
        AdsSettings d = _fallback.Ads;
        if (f == null)
        {
            return new AdsSettings
            {
                InterstitialAvailable = d.InterstitialAvailable,
                RewardedVideoAvailable = d.RewardedVideoAvailable,
                FillRate = d.FillRate,
                InterstitialSeconds = d.InterstitialSeconds,
                RewardedVideoSeconds = d.RewardedVideoSeconds,
                RetrySeconds = d.RetrySeconds,
            };
        }
        // FillRate is a fraction from 0 to 1, so 50 meant as a percentage is out of range and
        // gives the fallback.
        var ads = new AdsSettings
        {
            InterstitialAvailable = f.Bool("interstitialAvailable", d.InterstitialAvailable),
            RewardedVideoAvailable = f.Bool("rewardedVideoAvailable", d.RewardedVideoAvailable),
            FillRate = f.Number("fillRate", d.FillRate, 0, 1),
            InterstitialSeconds = (float)f.Number("interstitialSeconds", d.InterstitialSeconds, 0, 600),
            RewardedVideoSeconds = (float)f.Number("rewardedVideoSeconds", d.RewardedVideoSeconds, 0, 600),
            RetrySeconds = (float)f.Number("retrySeconds", d.RetrySeconds, 0, 3600),
        };
        f.WarnUnknown();
        return ads;
    }

    // The days are one calendar: a bad day would shift every later one, so any
    // fault gives the built-in calendar as a whole.
    private List<DailyReward> ReadDailyRewards(JsonElement? array)
    {
        // Built up front because each faulty path below returns it. The entries are new objects,
        // so the caller can't change the fallback through them.
        List<DailyReward> builtIn = _fallback.DailyRewards.Select(r => new DailyReward(r.unit, r.reward)).ToList();
        if (array is not { } items)
        {
            return builtIn;
        }
        int count = items.GetArrayLength();
        // An empty list and one of 8 are both refused whole; unlike the gifts, a list that is too
        // long isn't cut to fit.
        if (count is < 1 or > MaxDailyRewards)
        {
            Warn("dailyRewards", $"lists {count} prizes; the panel shows 1 to {MaxDailyRewards}", DailyPrizes);
            return builtIn;
        }
        var rewards = new List<DailyReward>(count);
        int index = 0;
        foreach (JsonElement item in items.EnumerateArray())
        {
            // Counts from 0, so a fault in the third day is reported as dailyRewards[2].
            string at = $"dailyRewards[{index++}]";
            // Passing wholeFallback makes each bad-value warning in this row say that the built-in
            // daily prizes are used, which is what returning builtIn does.
            Fields? f = Fields.Of(this, item, at, wholeFallback: DailyPrizes);
            if (f == null)
            {
                return builtIn;
            }
            // Both fields and any unknown names are looked at before the null test, so one run
            // reports all the faults of this row. Rows after a faulty one aren't examined.
            string? unit = f.TextOrNull("unit", 1, MaxNameLength);
            int? reward = f.IntOrNull("reward", 1, MaxReward);
            f.WarnUnknown();
            if (unit == null || reward == null)
            {
                // Drops the good days already collected too, so built-in and edited days never
                // mix.
                return builtIn;
            }
            rewards.Add(new DailyReward(unit, reward.Value));
        }
        return rewards;
    }

    // Gifts are independent rows: a bad one is left out and the rest stay.
    private List<GiftSetting> ReadGifts(JsonElement? array)
    {
        // Only an absent or wrong-kind list brings the built-in gifts. An empty list is valid and
        // gives no gifts, without a warning.
        if (array is not { } items)
        {
            return _fallback.Gifts.Select(Copy).ToList();
        }
        var gifts = new List<GiftSetting>();
        // Ordinal comparison makes "Coin" and "coin" two different gifts, although field names
        // ignore case.
        var names = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (JsonElement item in items.EnumerateArray())
        {
            string at = $"gifts[{index++}]";
            // Counts accepted gifts, not rows. With 10 rows and the first one faulty, rows 1 to 8
            // fill the drawer and the loop stops at row 9 with one warning, leaving that row
            // unchecked.
            if (gifts.Count == MaxGifts)
            {
                Problems++;
                Log.Limited(LogLevel.Warning, Kind, $"Settings file {_source}: \"gifts\" lists {items.GetArrayLength()} gifts; the drawer has room for {MaxGifts}, the rest are left out.");
                break;
            }
            Fields? f = Fields.Of(this, item, at, leftOut: true);
            if (f == null)
            {
                continue;
            }
            string? name = f.TextOrNull("giftName", 1, MaxNameLength);
            string? label = f.TextOrNull("label", 0, MaxNameLength * 2);
            // Read before link because it decides whether an empty link passes. A share gift must
            // still have the link field, as "", since a missing one gives null and drops the row.
            bool? share = f.BoolOrNull("share");
            string? link = f.WebAddressOrNull("link", allowEmpty: share == true);
            f.WarnUnknown();
            if (name == null || label == null || share == null || link == null)
            {
                continue;
            }
            // Reached only by rows that passed every other check, so a faulty row doesn't reserve
            // its name and the first good row with a name keeps it.
            if (!names.Add(name))
            {
                // The name is the gift's profile key: two rows would pay one gift twice or never.
                Warn($"{at}.giftName", $"repeats \"{name}\"", "", leftOut: true);
                continue;
            }
            gifts.Add(new GiftSetting { GiftName = name, Label = label, Link = link, Share = share.Value });
        }
        return gifts;
    }

    /// <summary>
    /// Builds the sentence for one fault and counts it. A range fault might read:
    /// "remoteConfig.timeoutSeconds" is 900, outside 0.05 to 600; the built-in value 5 is used.
    /// With leftOut set, usingWhat is ignored.
    /// </summary>
    private void Warn(string field, string problem, string usingWhat, bool leftOut = false)
    {
        Problems++;
        // The space in "values " matters: it separates phrases such as values of "ads", which need
        // "are", from "value 5", which needs "is".
        bool plural = usingWhat.StartsWith("values ", StringComparison.Ordinal) || usingWhat == DailyPrizes;
        string outcome = leftOut ? "it is left out" : $"the built-in {usingWhat} {(plural ? "are" : "is")} used";
        Log.Limited(LogLevel.Warning, Kind, $"Settings file {_source}: \"{field}\" {problem}; {outcome}.");
    }

    /// <summary>
    /// Lists the properties by hand, so a property added to GameLinks must be added here and in
    /// ReadLinks, or it is lost.
    /// </summary>
    private static GameLinks Copy(GameLinks l) => new()
    {
        PrivacyPolicy = l.PrivacyPolicy,
        TermsOfUse = l.TermsOfUse,
        StoreAddress = l.StoreAddress,
        DeveloperPage = l.DeveloperPage,
    };

    private static GiftSetting Copy(GiftSetting g) => new() { GiftName = g.GiftName, Label = g.Label, Link = g.Link, Share = g.Share };

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        _ => "null",
    };

    /// <summary>
    /// The invariant culture keeps a decimal point on every machine, matching how numbers are
    /// written in JSON. Six significant digits show 0.05 and 65535 unchanged.
    /// </summary>
    private static string Show(double value) => value.ToString("G6", CultureInfo.InvariantCulture);

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>One JSON object's fields, matched without regard to case, each read at most once.</summary>
    private sealed class Fields
    {
        private readonly SettingsReader _reader;
        private readonly string _path;
        private readonly bool _leftOut;
        private readonly string? _wholeFallback;
        private readonly Dictionary<string, JsonElement> _values = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// Keeps each name once, as first spelled and in file order, so warnings about unknown
        /// fields follow the file.
        /// </summary>
        private readonly List<string> _names = new();
        /// <summary>
        /// Ignores case like _values; otherwise a field written "Links" would be read and then also
        /// reported as unknown.
        /// </summary>
        private readonly HashSet<string> _read = new(StringComparer.OrdinalIgnoreCase);

        // leftOut: a bad field leaves the whole row out (gift rows); wholeFallback: a
        // bad field gives the built-in value of the whole list it is in (the day prizes).
        public Fields(SettingsReader reader, JsonElement obj, string path, bool leftOut = false, string? wholeFallback = null)
        {
            _reader = reader;
            _path = path;
            _leftOut = leftOut;
            _wholeFallback = wholeFallback;
            foreach (JsonProperty p in obj.EnumerateObject())
            {
                // With "fillRate": 0.2 followed by "FillRate": 0.5, the value becomes 0.5 and the
                // name is listed only once.
                if (_values.TryAdd(p.Name, p.Value))
                {
                    _names.Add(p.Name);
                }
                else
                {
                    _values[p.Name] = p.Value; // the last of a repeated name wins, as the usual readers do
                }
            }
        }

        /// <summary>
        /// Wraps one entry of a list, which may be of any kind. Null means the entry wasn't an
        /// object and the warning has been given.
        /// </summary>
        public static Fields? Of(SettingsReader reader, JsonElement element, string path, bool leftOut = false, string? wholeFallback = null)
        {
            if (element.ValueKind == JsonValueKind.Object)
            {
                return new Fields(reader, element, path, leftOut, wholeFallback);
            }
            reader.Warn(path, $"is {Article(element.ValueKind)}, not an object", wholeFallback ?? "value", leftOut);
            return null;
        }

        public Fields? Object(string name)
        {
            JsonElement? v = Take(name, JsonValueKind.Object, "an object", $"values of \"{name}\"");
            // The child gets the longer path but not leftOut or wholeFallback, so its faults fall
            // back field by field.
            return v is { } e ? new Fields(_reader, e, Full(name)) : null;
        }

        public JsonElement? Array(string name) => Take(name, JsonValueKind.Array, "a list", $"values of \"{name}\"");

        public bool Bool(string name, bool fallback) => BoolOrNull(name) ?? fallback;

        /// <summary>
        /// In this and the other OrNull methods, null means the value was refused and already
        /// warned about, so callers must not warn again. The text "true" in quotes is refused here.
        /// </summary>
        public bool? BoolOrNull(string name)
        {
            if (!TryGet(name, out JsonElement v))
            {
                return null;
            }
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return v.GetBoolean();
            }
            WrongKind(name, v, "true or false");
            return null;
        }

        public double Number(string name, double fallback, double min, double max)
        {
            if (!TryGet(name, out JsonElement v, $"value {Show(fallback)}"))
            {
                return fallback;
            }
            // The kind is tested first because TryGetDouble throws on an element that isn't a
            // number.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d))
            {
                WrongKind(name, v, "a number");
                return fallback;
            }
            // A literal such as 1e999 can come back as infinity, so finiteness is checked as well
            // as the range.
            if (!double.IsFinite(d) || d < min || d > max)
            {
                Warn(name, $"is {v.GetRawText()}, outside {Show(min)} to {Show(max)}", $"value {Show(fallback)}");
                return fallback;
            }
            return d;
        }

        public int? IntOrNull(string name, int min, int max)
        {
            if (!TryGet(name, out JsonElement v))
            {
                return null;
            }
            // Goes through double so that 5.0 and 1e3 count as whole numbers, giving 5 and 1000,
            // while 2.5 differs from its floor and is refused.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || d != Math.Floor(d))
            {
                WrongKind(name, v, "a whole number");
                return null;
            }
            // Must precede the cast, which is only meaningful for a value that fits an int;
            // infinity equals its own floor and is stopped here.
            if (d < min || d > max)
            {
                Warn(name, $"is {v.GetRawText()}, outside {min} to {max}", "value");
                return null;
            }
            return (int)d;
        }

        public string Text(string name, string fallback, int minLength, int maxLength) =>
            TextOrNull(name, minLength, maxLength) ?? fallback;

        public string? TextOrNull(string name, int minLength, int maxLength)
        {
            if (!TryGet(name, out JsonElement v))
            {
                return null;
            }
            if (v.ValueKind != JsonValueKind.String)
            {
                WrongKind(name, v, "a text");
                return null;
            }
            string s = v.GetString()!;
            if (s.Length < minLength || s.Length > maxLength)
            {
                // "is empty" can appear only where a minimum length is set; with a minimum of 0 an
                // empty text is returned as it is.
                Warn(name, minLength > 0 && s.Length == 0 ? "is empty" : $"is {s.Length} characters long, outside {minLength} to {maxLength}", "value");
                return null;
            }
            return s;
        }

        /// <summary>A short name: letters, digits, '-', '_' and '.', as an environment id must be to travel in an address.</summary>
        public string Name(string name, string fallback)
        {
            string? s = TextOrNull(name, 1, MaxNameLength);
            if (s == null)
            {
                return fallback;
            }
            // Only ASCII letters pass, so "é" is refused although it is a letter.
            if (!s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            {
                Warn(name, $"is \"{s}\"; only letters, digits, '-', '_' and '.' are allowed", $"value \"{fallback}\"");
                return fallback;
            }
            return s;
        }

        public string WebAddress(string name, string fallback) => WebAddressOrNull(name, allowEmpty: false) ?? fallback;

        public string? WebAddressOrNull(string name, bool allowEmpty)
        {
            string? s = TextOrNull(name, allowEmpty ? 0 : 1, MaxTextLength);
            // An empty text gets this far only when allowEmpty is set, as TextOrNull has otherwise
            // turned it into null.
            if (s == null || s.Length == 0 || IsWebAddress(s))
            {
                return s;
            }
            Warn(name, $"is \"{s}\", not an http or https address", "address");
            return null;
        }

        public void WarnUnknown()
        {
            foreach (string name in _names.Where(n => !_read.Contains(n)))
            {
                // Counts and logs directly instead of using Warn, because no value is replaced and
                // no row is left out: an unknown field in a gift row doesn't cost the gift.
                _reader.Problems++;
                Log.Limited(LogLevel.Warning, _reader.Kind, $"Settings file {_reader._source}: \"{Full(name)}\" is not a setting; it is ignored.");
            }
        }

        private JsonElement? Take(string name, JsonValueKind kind, string what, string usingWhat)
        {
            if (!TryGet(name, out JsonElement v, usingWhat))
            {
                return null;
            }
            if (v.ValueKind == kind)
            {
                return v;
            }
            Warn(name, $"is {Article(v.ValueKind)}, not {what}", usingWhat);
            return null;
        }

        /// <summary>
        /// The common first step of the field reads. JSON null is treated like a missing field, so
        /// the kind checks that follow don't meet it.
        /// </summary>
        private bool TryGet(string name, out JsonElement value, string usingWhat = "value")
        {
            // Recorded before the lookup result is known, so a field that is present but null or
            // of the wrong kind isn't reported a second time as unknown.
            _read.Add(name);
            if (!_values.TryGetValue(name, out value))
            {
                Warn(name, "is missing", usingWhat);
                return false;
            }
            if (value.ValueKind == JsonValueKind.Null)
            {
                Warn(name, "is null", usingWhat);
                return false;
            }
            return true;
        }

        private void WrongKind(string name, JsonElement v, string wanted) => Warn(name, $"is {Article(v.ValueKind)}, not {wanted}", "value");

        /// <summary>
        /// The row's wholeFallback outranks the caller's phrase: a missing unit in the third day
        /// ends with "the built-in daily prizes are used", not "the built-in value is used".
        /// </summary>
        private void Warn(string name, string problem, string usingWhat) =>
            _reader.Warn(Full(name), problem, _wholeFallback ?? usingWhat, _leftOut);

        /// <summary>
        /// Gives "links" at the top level, and "links.termsOfUse" or "gifts[2].label" further down.
        /// </summary>
        private string Full(string name) => _path.Length == 0 ? name : $"{_path}.{name}";

        /// <summary>
        /// Worded with an article to fit after "is". The last arm serves a null entry in a list,
        /// which reaches Of without passing TryGet.
        /// </summary>
        private static string Article(JsonValueKind kind) => kind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true/false",
            _ => "null",
        };
    }
}

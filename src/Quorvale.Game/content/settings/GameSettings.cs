using System.Text.Json;
using System.Text.Json.Serialization;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.DailyRewards;

namespace Quorvale.Game.Content.Settings;

/// <summary>
/// The game's tunable settings: page addresses, the remote configuration's address,
/// the ad service's behaviour, the daily prizes and the free gifts. They live in
/// content/data/settings.json next to the executable, where a designer edits them; a
/// copy is built into the game so a missing or broken file still leaves a playable
/// game (with a logged warning saying which file was not used and why).
/// </summary>
public sealed class GameSettings
{
    public const string RelativePath = "content/data/settings.json";
    private const string EmbeddedName = "Quorvale.Game.settings.json";

    public GameLinks Links { get; set; } = new();

    public RemoteConfigOptions RemoteConfig { get; set; } = new();

    public AdsSettings Ads { get; set; } = new();

    public List<DailyReward> DailyRewards { get; set; } = new();

    public List<GiftSetting> Gifts { get; set; } = new();

    /// <summary>
    /// The settings of this run: the file next to the executable, or the built-in copy. Each
    /// host reads its own copy once (the object is mutable, and a change one host makes must
    /// not show in another); with no host on the thread, a fresh copy each time.
    /// </summary>
    public static GameSettings Default => Host.Current is { } host ? For(host) : ReadDefault();

    /// <summary>That host's copy of the settings of this run.</summary>
    public static GameSettings For(Host host) => host.Slots.GetOrAdd(ReadDefault);

    private static GameSettings ReadDefault() => Load(Path.Combine(AppContext.BaseDirectory, RelativePath));

    /// <summary>Reads a settings file; falls back to the built-in copy (with a warning) when it is missing or unreadable.</summary>
    public static GameSettings Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Log.Warning($"Settings file {path} not used ({ex.Message}); using the built-in settings.");
            return BuiltIn();
        }
    }

    public static GameSettings Parse(string json)
    {
        GameSettings settings = JsonSerializer.Deserialize(json, GameSettingsJson.Default.GameSettings) ?? throw new InvalidDataException("the settings file is empty");
        if (settings.DailyRewards.Count == 0)
        {
            throw new InvalidDataException("the settings list no daily rewards");
        }
        return settings;
    }

    /// <summary>The copy built into the game.</summary>
    public static GameSettings BuiltIn()
    {
        using Stream stream = typeof(GameSettings).Assembly.GetManifestResourceStream(EmbeddedName)
            ?? throw new InvalidOperationException("the built-in settings are missing from the game assembly");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }
}

/// <summary>
/// The settings file's reader, generated at build time: reading by reflection cost tens of
/// milliseconds at every start, before the first screen.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    IncludeFields = true,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext
{
}

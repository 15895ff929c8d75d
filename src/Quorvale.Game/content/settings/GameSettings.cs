using System.Text.Json;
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

    /// <summary>A settings file larger than this is refused unread: no designer writes one, and reading it could stall the start.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public GameLinks Links { get; set; } = new();

    public RemoteConfigOptions RemoteConfig { get; set; } = new();

    public AdsSettings Ads { get; set; } = new();

    public List<DailyReward> DailyRewards { get; set; } = new();

    public List<GiftSetting> Gifts { get; set; } = new();

    /// <summary>The room server MULTIPLAYER uses; empty for the game's own.</summary>
    public Platform.Networking.NetworkOptions Network { get; set; } = new();

    /// <summary>
    /// The settings of this run: the file next to the executable, or the built-in copy. Each
    /// host reads its own copy once (the object is mutable, and a change one host makes must
    /// not show in another); with no host on the thread, a fresh copy each time.
    /// </summary>
    public static GameSettings Default => Host.Current is { } host ? For(host) : ReadDefault();

    /// <summary>That host's copy of the settings of this run.</summary>
    public static GameSettings For(Host host) => host.Slots.GetOrAdd(ReadDefault);

    private static GameSettings ReadDefault() => Load(Path.Combine(AppContext.BaseDirectory, RelativePath));

    /// <summary>
    /// Reads a settings file; a file that is missing, unreadable, too large or not a JSON
    /// object gives the built-in copy with one warning, and each field that fails its
    /// checks takes the built-in value with one warning naming it.
    /// </summary>
    public static GameSettings Load(string path)
    {
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                throw new InvalidDataException($"it is {length} bytes, more than the {MaxFileBytes} a settings file may have");
            }
            return Read(ReadLimited(path), path, BuiltIn());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Log.Warning($"Settings file {path} not used ({ex.Message}); using the built-in settings.");
            return BuiltIn();
        }
    }

    /// <summary>Reads settings text as the file would be read; faulty fields take the built-in values.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="InvalidDataException">The JSON is not an object.</exception>
    public static GameSettings Parse(string json) => Read(json, "(text)", BuiltIn());

    /// <summary>The copy built into the game.</summary>
    public static GameSettings BuiltIn()
    {
        using Stream stream = typeof(GameSettings).Assembly.GetManifestResourceStream(EmbeddedName)
            ?? throw new InvalidOperationException("the built-in settings are missing from the game assembly");
        using var reader = new StreamReader(stream);
        // Its own fallback is the types' defaults; a clean build warns about nothing (a test checks).
        return Read(reader.ReadToEnd(), "(built in)", new GameSettings());
    }

    private static GameSettings Read(string json, string source, GameSettings fallback) =>
        SettingsReader.Read(json, source, fallback, out _);

    // The length was checked, but a file can grow between the check and the read.
    private static string ReadLimited(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(file, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var buffer = new char[MaxFileBytes + 1];
        int total = reader.ReadBlock(buffer, 0, buffer.Length);
        if (total > MaxFileBytes)
        {
            throw new InvalidDataException($"it is more than the {MaxFileBytes} bytes a settings file may have");
        }
        return new string(buffer, 0, total);
    }
}

using System.Text.Json;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Language;

/// <summary>
/// The one place a visible text is translated: <c>Lang.T("FREE DRIVE")</c> gives the text
/// in the player's language, keyed by its English wording, and the English itself when
/// the language has no entry for it (or no file at all). Each language other than English
/// is a data file, content/data/lang/&lt;code&gt;.json next to the executable (a built-in copy
/// stands in when it is missing or broken, with a warning): a name and a table from English
/// to the translation. A screen builds its texts through <see cref="T"/>, or marks a text
/// with <see cref="Localized"/> so it follows a language switch without a rebuild.
/// </summary>
public static class Lang
{
    public const string Folder = "content/data/lang";

    /// <summary>
    /// Every language the game knows, in the order of the flags; the stored "Language" is an
    /// index here. Only those with a file are offered (<see cref="IsAvailable"/>).
    /// </summary>
    public static readonly IReadOnlyList<(string Code, string Name)> All = new[]
    {
        ("en", "English"), ("de", "Deutsch"), ("fr", "Français"), ("es", "Español"), ("it", "Italiano"), ("pt", "Português"),
    };

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The text in the current host's language; <paramref name="english"/> where there is no entry (or no host).</summary>
    public static string T(string english)
    {
        if (Host.Current is not { } host || english.Length == 0)
        {
            return english;
        }
        State state = For(host);
        Dictionary<string, string>? table = state.Table(state.Current);
        return table != null && table.TryGetValue(english, out string? text) && text.Length > 0 ? text : english;
    }

    /// <summary>The index into <see cref="All"/> of the language in use.</summary>
    public static int Current => Host.Current is { } host ? For(host).Current : 0;

    /// <summary>English always; another language when its texts exist.</summary>
    public static bool IsAvailable(int index) =>
        index == 0 || (index > 0 && index < All.Count && Host.Current is { } host && For(host).Table(index) != null);

    /// <summary>The offered languages' indices, English first.</summary>
    public static IReadOnlyList<int> Available()
    {
        var list = new List<int>();
        for (int i = 0; i < All.Count; i++)
        {
            if (IsAvailable(i))
            {
                list.Add(i);
            }
        }
        return list;
    }

    /// <summary>Switches the current host to a language (English for one not offered) and re-translates every live marked text.</summary>
    public static void Select(int index)
    {
        Host host = PerHost.Current;
        State state = For(host);
        state.Current = IsAvailable(index) ? index : 0;
        foreach (Localized text in host.FindObjectsOfType<Localized>())
        {
            text.Apply();
        }
    }

    /// <summary>The table of a language read from disk or the built-in copy; null when neither exists.</summary>
    public static Dictionary<string, string>? Load(string code)
    {
        string path = Path.Combine(AppContext.BaseDirectory, Folder, code + ".json");
        if (File.Exists(path))
        {
            try
            {
                return Parse(File.ReadAllText(path));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
            {
                Log.Warning($"Language file {path} not used ({ex.Message}); using the built-in copy.");
            }
        }
        using Stream? stream = typeof(Lang).Assembly.GetManifestResourceStream("lang/" + code + ".json");
        if (stream == null)
        {
            return null;
        }
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static Dictionary<string, string> Parse(string json)
    {
        LanguageFile file = JsonSerializer.Deserialize<LanguageFile>(json, Json) ?? throw new InvalidDataException("the language file is empty");
        if (file.Texts == null || file.Texts.Count == 0)
        {
            throw new InvalidDataException("the language file has no texts");
        }
        return new Dictionary<string, string>(file.Texts, StringComparer.Ordinal);
    }

    private static State For(Host host) => host.Slots.GetOrAdd(() => new State(host));

    private sealed class LanguageFile
    {
        public string Name { get; set; } = "";

        public Dictionary<string, string>? Texts { get; set; }
    }

    private sealed class State
    {
        private readonly Dictionary<int, Dictionary<string, string>?> _tables = new();

        public State(Host host)
        {
            int stored = host.Store.GetInt(PrefKeys.Language, 0);
            Current = stored > 0 && stored < All.Count && Table(stored) != null ? stored : 0;
        }

        public int Current { get; set; }

        public Dictionary<string, string>? Table(int index)
        {
            if (index <= 0 || index >= All.Count)
            {
                return null;
            }
            if (!_tables.TryGetValue(index, out Dictionary<string, string>? table))
            {
                table = Load(All[index].Code);
                _tables[index] = table;
            }
            return table;
        }
    }
}

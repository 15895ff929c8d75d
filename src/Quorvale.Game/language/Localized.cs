using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Language;

/// <summary>
/// Marks a text as one to translate: it keeps the English it was built with and shows its
/// translation whenever it is enabled and whenever the language changes. A text whose value
/// the game has since set itself (a cash amount, a countdown) is left alone.
/// </summary>
public sealed class Localized : Behaviour
{
    private string? _shown;

    /// <summary>The English wording, the key into the language files.</summary>
    public string Source { get; set; } = "";

    /// <summary>Marks <paramref name="text"/> with its current value as the English source and translates it now.</summary>
    public static Text Mark(Text text)
    {
        Localized marker = text.Object.GetComponent<Localized>() ?? text.Object.AddComponent<Localized>();
        marker.Source = text.Value;
        marker._shown = text.Value;
        marker.Apply();
        return text;
    }

    protected override void OnEnabled() => Apply();

    /// <summary>Shows the current language's wording, unless the game has written something else into the text.</summary>
    public void Apply()
    {
        Text? text = GetComponent<Text>();
        if (text == null || Source.Length == 0 || (_shown != null && text.Value != _shown))
        {
            return;
        }
        string value = Lang.T(Source);
        text.Value = value;
        _shown = value;
    }
}

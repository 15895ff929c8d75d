namespace Quorvale.Net;

/// <summary>
/// What a text of one kind may be on the wire: its length in characters and which
/// characters. No text may hold control characters or broken surrogate pairs; paths and
/// names of procedures keep to a small safe set so they can never walk out of their folder.
/// </summary>
public sealed class TextRule
{
    private readonly Func<char, bool>? _allowed;

    public TextRule(string name, int minChars, int maxChars, Func<char, bool>? allowed = null, bool trimmedNonEmpty = false)
    {
        Name = name;
        MinChars = minChars;
        MaxChars = maxChars;
        _allowed = allowed;
        TrimmedNonEmpty = trimmedNonEmpty;
    }

    public string Name { get; }

    public int MinChars { get; }

    public int MaxChars { get; }

    /// <summary>A text of only spaces counts as empty.</summary>
    public bool TrimmedNonEmpty { get; }

    /// <summary>The most UTF-8 bytes a valid text can take: a reader refuses a longer one before decoding it.</summary>
    public int MaxBytes => MaxChars * 3;

    /// <summary>Why <paramref name="text"/> breaks the rule, or null when it keeps it.</summary>
    public string? Check(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length < MinChars || (TrimmedNonEmpty && text.Trim().Length == 0))
        {
            return $"{Name} is too short";
        }
        if (text.Length > MaxChars)
        {
            return $"{Name} is longer than {MaxChars} characters";
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c))
            {
                return $"{Name} holds a control character";
            }
            if (char.IsHighSurrogate(c) && (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])))
            {
                return $"{Name} holds a broken character";
            }
            if (char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(text[i - 1])))
            {
                return $"{Name} holds a broken character";
            }
            if (_allowed != null && !_allowed(c))
            {
                return $"{Name} holds the character '{c}', which it may not";
            }
        }
        return null;
    }

    /// <summary>Throws <see cref="ProtocolException"/> unless <paramref name="text"/> keeps the rule.</summary>
    public string Require(string text) => Check(text) is { } fault ? throw new ProtocolException(fault) : text;
}

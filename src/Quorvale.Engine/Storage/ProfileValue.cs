namespace Quorvale.Engine.Storage;

/// <summary>
/// One stored value with its kind. Only the member matching <see cref="Kind"/>
/// is meaningful; the others hold their type's default.
/// </summary>
public readonly record struct ProfileValue
{
    private ProfileValue(ProfileValueKind kind, int intValue, float floatValue, string textValue)
    {
        Kind = kind;
        IntValue = intValue;
        FloatValue = floatValue;
        TextValue = textValue;
    }

    public ProfileValueKind Kind { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    public string TextValue { get; }

    public static ProfileValue FromInt(int value) => new(ProfileValueKind.Int, value, 0f, string.Empty);

    public static ProfileValue FromFloat(float value) => new(ProfileValueKind.Float, 0, value, string.Empty);

    /// <summary>A null text is kept as the empty text: the profile has no "null" value.</summary>
    public static ProfileValue FromText(string? value) => new(ProfileValueKind.Text, 0, 0f, value ?? string.Empty);

    public override string ToString() => Kind switch
    {
        ProfileValueKind.Int => $"int {IntValue}",
        ProfileValueKind.Float => $"float {FloatValue.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"text \"{TextValue}\"",
    };
}

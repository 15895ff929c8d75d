namespace Quorvale.Game.Gameplay;

/// <summary>
/// A level the city should start as soon as its controller starts (the command line's
/// --level, for testing and designing levels): the kind and the index in its list. It is
/// taken once; a reload of the city starts in free driving.
/// </summary>
public sealed record LevelRequest(LevelKind Kind, int Index)
{
    /// <summary>Reads "KIND:N" (time-trial, parking, parkour or taxi, and the level's number from 1); null with a reason when it is not that.</summary>
    public static LevelRequest? Parse(string text, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        error = null;
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        string name = colon < 0 ? text : text[..colon];
        LevelKind? kind = name switch
        {
            "time-trial" => LevelKind.TimeTrial,
            "parking" => LevelKind.Parking,
            "parkour" => LevelKind.Parkour,
            "taxi" => LevelKind.Taxi,
            _ => null,
        };
        if (kind == null)
        {
            error = $"--level needs KIND:N with KIND one of time-trial, parking, parkour, taxi; got '{text}'";
            return null;
        }
        if (colon < 0 || !int.TryParse(text[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number) || number < 1)
        {
            error = $"--level needs the level's number from 1 after the colon (for example parking:3); got '{text}'";
            return null;
        }
        return new LevelRequest(kind, number - 1);
    }
}

using System.Globalization;

namespace Quorvale.Game.Platform.Racing;

/// <summary>
/// A lap time as the game stores and shows it: minutes, seconds and hundredths, two digits
/// each, "01:05:42" (the set-up screen's "--:--:--" is the empty form).
/// </summary>
public static class LapTimeText
{
    public static string Format(float seconds)
    {
        int hundredths = (int)MathF.Round(MathF.Max(0f, seconds) * 100f);
        int minutes = Math.Min(99, hundredths / 6000);
        int secs = hundredths / 100 % 60;
        int cents = hundredths % 100;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", minutes, secs, cents);
    }

    /// <summary>The seconds of a stored text, or null when it is not in that form.</summary>
    public static float? Parse(string? text)
    {
        if (text == null)
        {
            return null;
        }
        string[] parts = text.Split(':');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int m)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int s)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int c)
            || s > 59 || c > 99)
        {
            return null;
        }
        return (m * 60f) + s + (c / 100f);
    }
}

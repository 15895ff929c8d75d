namespace Quorvale.Game.Content.Settings;

/// <summary>One free-gift row as the settings file gives it: its profile key, label, and either a link or the share flow.</summary>
public sealed class GiftSetting
{
    public string GiftName { get; set; } = "";

    public string Label { get; set; } = "";

    public string Link { get; set; } = "";

    /// <summary>Paid for sharing the game rather than for opening <see cref="Link"/>.</summary>
    public bool Share { get; set; }
}

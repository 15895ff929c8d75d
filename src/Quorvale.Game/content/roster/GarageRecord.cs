namespace Quorvale.Game.Content.Roster;

/// <summary>One car's garage record as the designer tunes it in content/roster/data/garage.json, in roster order.</summary>
public sealed class GarageRecord
{
    public string CarName { get; set; } = "";

    /// <summary>Top-speed stat shown in the garage (km/h; the bar is full at 500).</summary>
    public float Speed { get; set; }

    /// <summary>Handling stat, percent.</summary>
    public float Handling { get; set; }

    /// <summary>Braking stat, percent.</summary>
    public float Break { get; set; }

    /// <summary>The price as the lock badge shows it (free text).</summary>
    public string DisplayPrice { get; set; } = "";

    public int CarPrice { get; set; }

    /// <summary>Rewarded videos that unlock the car.</summary>
    public int RvCount { get; set; }
}

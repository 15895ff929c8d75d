using Quorvale.Engine.Core;

namespace Quorvale.Game.Platform.Racing;

#pragma warning disable CA1002 // Plain race records, read by the screens and the tests.
/// <summary>
/// One car in a race and how it is doing: its distance along the race from the start line
/// (negative on the grid), laps and lap times, its score in the races that keep one, and
/// whether it has finished or is out.
/// </summary>
public sealed class Racer : Component
{
    public string RacerName { get; set; } = "";

    public bool IsPlayer { get; set; }

    /// <summary>Metres from the start line along the race: laps × lap length + the way into this lap.</summary>
    public float Total { get; internal set; }

    public int LapsDone { get; internal set; }

    public List<float> LapTimes { get; } = new();

    public float? BestLap { get; internal set; }

    /// <summary>Race time when the lap under way began.</summary>
    public float LapStart { get; internal set; }

    public bool Finished { get; internal set; }

    public float FinishTime { get; internal set; }

    /// <summary>Knocked out, eliminated or out of time.</summary>
    public bool Out { get; internal set; }

    /// <summary>Race time when it went out (a later one places higher).</summary>
    public float OutTime { get; internal set; }

    /// <summary>Speed-trap total (km/h) or drift points.</summary>
    public float Score { get; internal set; }

    /// <summary>Seconds left on the checkpoint clock.</summary>
    public float TimeLeft { get; internal set; }

    /// <summary>Place in the race, 1 first; final once the race is over.</summary>
    public int Place { get; internal set; }

    /// <summary>Still racing: neither finished nor out.</summary>
    public bool Running => !Finished && !Out;

    internal int Segment { get; set; } = -1;

    internal float Along { get; set; }

    internal int Wraps { get; set; }

    internal float LastTotal { get; set; }
}
#pragma warning restore CA1002

using Quorvale.Engine.Core;

namespace Quorvale.Game.Frontend;

/// <summary>One car of the garage as the designer set it up: its name, the stats the garage shows, its price and unlock videos, and its template.</summary>
public sealed class CarManagers
{
    public string CarName = "";

    /// <summary>Top-speed stat (the bar is full at 500).</summary>
    public float Speed;

    /// <summary>Handling stat, percent.</summary>
    public float Handling;

    /// <summary>Braking stat, percent.</summary>
    public float Break;

    /// <summary>The price as the lock badge shows it (free text).</summary>
    public string displayPrice = "";

    public int CarPrice;

    /// <summary>Completed rewarded videos that unlock the car.</summary>
    public int RvCount;

    /// <summary>The car shown on the turntable.</summary>
    public Template? CarObj;
}

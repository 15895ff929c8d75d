using Quorvale.Engine.Core;

namespace Quorvale.Game.Gameplay;

/// <summary>
/// One level of a kind's list: the text shown for it, its cash reward, the seconds it
/// allows, the checkpoints shown as its total, and the template that builds a fresh copy
/// of it for every start (its root carries the level's <see cref="Content.Placement.PlacedLevel"/>,
/// which says where the car starts).
/// </summary>
public sealed class LevelsInfo
{
    /// <summary>The text shown for the level ("1", "2" …).</summary>
    public string levelNo = "";

    public int LevelCash;

    /// <summary>Seconds allowed.</summary>
    public int LevelTime;

    /// <summary>Checkpoints to pass, shown as the total after the slash.</summary>
    public int LevelCheckPoint;

    /// <summary>The level's template, whatever its kind (the name is the one the level code has always used).</summary>
    public Template? parkingLevels;

    public override string ToString() => $"level {levelNo}";
}

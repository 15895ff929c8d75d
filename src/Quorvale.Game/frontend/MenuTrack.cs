using Quorvale.Engine.UI;
using Quorvale.Game.Platform.Racing;

namespace Quorvale.Game.Frontend;

#pragma warning disable IDE1006 // The fields keep the names the scene content uses.
/// <summary>
/// One race track of the set-up screen: what it shows, the scene it loads, its price, and
/// the race it is set up for. The set-up values live here for the current menu scene only;
/// <see cref="LevelInfo.Play"/> hands them to the race scene.
/// </summary>
public sealed class MenuTrack
{
    /// <summary>Shown, and the stored key of its unlock state (1 = bought or open).</summary>
    public string name = "";

    public string trackLength = "";

    public string sceneName = "";

    public UiSprite? image;

    public RaceType raceType = RaceType.Circuit;

    public AiDifficulty aiDifficulty = AiDifficulty.Meduim;

    public int laps = 3;

    public int aiCount = 4;

    public int price;

    /// <summary>Open from the start when set in the scene; otherwise read from the store when the set-up wakes.</summary>
    public bool unlocked;
}
#pragma warning restore IDE1006

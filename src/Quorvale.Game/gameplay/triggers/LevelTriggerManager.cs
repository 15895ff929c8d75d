using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.UI;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Gameplay.Triggers;

/// <summary>
/// An access point in the city: its floating label says which level of its kind is next
/// ("Lvl N"), and driving into it offers that level: the offer panel shows the heading and
/// reward, and its start button is bound to the kind's level start. A kind whose every
/// level is done shows a finished label and offers nothing. A racing access point only
/// changes the heading and shows the panel.
/// </summary>
public sealed class LevelTriggerManager : Behaviour
{
    public const string LabelPrefix = "Lvl ";
    public const string FinishedLabel = "ALL DONE";

    public AccessPoint accessPoint;

    public string HeadingString = "";

    public Text? headingText;

    public Text? RewardText;

    /// <summary>The offered level's name, when the panel has a line for it.</summary>
    public Text? levelName;

    public SceneObject? missionPanel;

    /// <summary>The level list of its kind.</summary>
    public LevelData? level;

    /// <summary>The floating label above the access point.</summary>
    public TextLabel? levelInfo;

    protected override void OnEnabled() => RefreshLabel();

    protected override void OnStart() => RefreshLabel();

    /// <summary>The kind of level offered, or null for a racing access point.</summary>
    public LevelKind? Kind => accessPoint switch
    {
        AccessPoint.TimeTrail => LevelKind.TimeTrial,
        AccessPoint.Parking => LevelKind.Parking,
        AccessPoint.Parkour => LevelKind.Parkour,
        AccessPoint.Taxi => LevelKind.Taxi,
        _ => null,
    };

    /// <summary>The kind's stored progress: the number of its levels done.</summary>
    public static int Progress(LevelKind kind) => kind == LevelKind.TimeTrial
        ? PrefManager.TimeTrailLevels
        : Math.Max(0, kind.StoredIndex);

    /// <summary>True when the kind's progress has passed the end of its list.</summary>
    public bool Finished => Kind is { } kind && level != null && level.At(Progress(kind)) == null;

    public void RefreshLabel()
    {
        if (levelInfo == null || Kind is not { } kind)
        {
            return;
        }
        int progress = Progress(kind);
        levelInfo.Text = Finished ? FinishedLabel : LabelPrefix + (progress + 1L).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        Log.Info(PlayerCheck.TriggerEnterLog + other.Object.Tag);
        if (!PlayerCheck.IsPlayer(this, other))
        {
            return;
        }
        GameManager? manager = GameManager.Instance;
        if (manager != null && manager.RunningKind != null)
        {
            // No offer over a level that runs: its start would throw the running one away.
            return;
        }
        if (Kind is { } kind)
        {
            LevelsInfo? next = level?.At(Progress(kind));
            if (next == null)
            {
                RefreshLabel();
                return;
            }
            if (headingText != null)
            {
                headingText.Value = HeadingString;
            }
            if (RewardText != null)
            {
                RewardText.Value = next.LevelCash.ToString(CultureInfo.InvariantCulture);
            }
            if (levelName != null)
            {
                levelName.Value = next.levelNo;
            }
            if (manager?.uiManager?.MissionStart is { } start)
            {
                start.OnClick.RemoveAll();
                start.OnClick.Add(() => StartKind(kind));
            }
        }
        else if (headingText != null)
        {
            headingText.Value = HeadingString;
        }
        missionPanel?.SetActive(true);
    }

    protected override void OnTriggerExited(Collider other)
    {
        Log.Info(PlayerCheck.TriggerEnterLog + other.Object.Tag);
        if (PlayerCheck.IsPlayer(this, other))
        {
            missionPanel?.SetActive(false);
        }
    }

    private static void StartKind(LevelKind kind)
    {
        GameManager? manager = GameManager.Instance;
        if (manager == null)
        {
            return;
        }
        if (kind == LevelKind.TimeTrial)
        {
            // From the city the time trial offered is the next one to win.
            PrefManager.CurrentLevel = PrefManager.TimeTrailLevels;
        }
        manager.uiManager?.missionPanel?.SetActive(false);
        manager.StartLevel(kind);
    }
}

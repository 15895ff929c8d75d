using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Frontend;

/// <summary>
/// The menu's strip saying that progress is not being saved (the profile is
/// read-only, the disk is full, another copy of the game holds it), shown for
/// as long as the profile reports a problem, so a player knows before they
/// play rather than after. It only reads the profile's state; the profile
/// itself writes the log line.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const string Heading = "Progress is not being saved";

    /// <summary>The strip, shown only while there is a problem.</summary>
    public SceneObject? banner;

    public Text? text;

    protected override void OnStart() => Refresh();

    protected override void OnFrame() => Refresh();

    /// <summary>What the strip says for a problem, such as "the disk is full".</summary>
    public static string Message(string problem) => $"{Heading}: {problem}. Changes last until you quit.";

    private void Refresh()
    {
        string? problem = Host.Store.SaveProblem;
        banner?.SetActive(problem != null);
        if (problem != null && text != null)
        {
            text.Value = Message(problem);
        }
    }
}

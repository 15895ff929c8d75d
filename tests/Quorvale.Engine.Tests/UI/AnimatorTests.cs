/*
 * Drives UI animators through a headless rig, moving time by hand and reading positions, colours
 * and flags between steps. States are added to an animator first and then played by name; each
 * Advance moves the running state on by the given seconds. Steps that overshoot a state's length
 * are deliberate, since the end values must then be exact.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Tests.UI;

public class AnimatorTests
{
    [Fact]
    public void A_state_ends_exactly_at_its_targets_then_hides_its_object_and_reports_its_end_once()
    {
        using var rig = new UiRig();
        Image drawer = UiFactory.Panel(rig.Canvas, "_MoreOptionPanel", Colour.White, new Vector2(500f, 900f));
        drawer.RectTransform.AnchoredPosition = new Vector2(-700f, 0f);
        // A child of the animated object, which the state's tracks reach by the path "Title".
        Image title = UiFactory.Panel(drawer, "Title", Colour.White, new Vector2(200f, 50f));
        CanvasGroup group = drawer.Object.AddComponent<CanvasGroup>();
        Animator animator = drawer.Object.AddComponent<Animator>();
        animator.AddState(new AnimatorState("MoreOptionIn", 0.3f, Easing.BackOut)
            .Move(new Vector2(-460f, 0f))
            .Fade(1f, from: 0f)
            .Tint(Colour.Red, path: "Title")
            .Scale(Vector3.One, from: new Vector3(0.8f, 0.8f, 1f), path: "Title"));
        // These tracks give no starting value, so they begin from wherever the first state left
        // the drawer.
        animator.AddState(new AnimatorState("MoreOptionOut", 0.25f)
            .Move(new Vector2(-700f, 0f))
            .Fade(0f)
            .SetActive(false, atEnd: true));
        var ended = new List<string>();
        animator.OnStateEnded.Add(ended.Add);

        animator.Play("MoreOptionIn");
        // No time has passed yet: Play itself applies the track's "from" value.
        Assert.Equal(0f, group.Alpha);
        rig.Host.Advance(0.1f);
        Assert.True(animator.IsPlaying);
        // The upper bound lies 60 past the target of -460 because BackOut overshoots before it
        // settles.
        Assert.InRange(drawer.RectTransform.AnchoredPosition.X, -700f, -400f);
        // Brings the total to 0.4 s against a length of 0.3 s, so the values must stop at their
        // targets.
        rig.Host.Advance(0.3f);
        Assert.False(animator.IsPlaying);
        Assert.Equal(new Vector2(-460f, 0f), drawer.RectTransform.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Colour.Red, title.Colour);
        Assert.Equal(Vector3.One, title.Transform.LocalScale);
        Assert.Equal(new[] { "MoreOptionIn" }, ended);

        animator.Play("MoreOptionOut");
        rig.Host.Advance(0.1f);
        // Only 0.1 s of 0.25 s has passed. The deactivation is marked atEnd, so the drawer has to
        // stay visible while it slides out.
        Assert.True(drawer.Object.ActiveSelf);
        rig.Host.Advance(0.3f);
        Assert.False(drawer.Object.ActiveSelf);
        Assert.Equal(new Vector2(-700f, 0f), drawer.RectTransform.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new[] { "MoreOptionIn", "MoreOptionOut" }, ended);
        // The name of the last state stays after it has ended; IsPlaying is what tells whether it
        // still runs.
        Assert.Equal("MoreOptionOut", animator.CurrentState);
    }

    [Fact]
    public void A_state_played_again_midway_starts_from_where_things_are_and_unscaled_animators_run_while_paused()
    {
        using var rig = new UiRig();
        RectTransform bar = UiFactory.Element(rig.Canvas, "_TopBar", new Vector2(1920f, 120f));
        Animator animator = bar.Object.AddComponent<Animator>();
        animator.AddState(new AnimatorState("TopBarHide", 0.5f, Easing.Linear).Move(new Vector2(0f, -120f)));
        animator.AddState(new AnimatorState("TopBarShow", 0.5f, Easing.Linear).Move(Vector2.Zero));
        rig.Settle();

        animator.Play("TopBarHide");
        rig.Host.Advance(0.25f);
        // Half of 0.5 s on a linear path from 0 to -120 gives -60.
        Assert.Equal(-60f, bar.AnchoredPosition.Y, 1);
        animator.Play("TopBarShow");
        rig.Host.Advance(0.25f);
        // The second state starts at -60, not at -120, so half of its way to 0 is -30. Starting
        // from the first state's target would give -60 here.
        Assert.Equal(-30f, bar.AnchoredPosition.Y, 1);

        // With a time scale of 0 a whole second adds nothing. Setting UseUnscaledTime then lets
        // the same state go on from -30, and one second more than covers the 0.25 s it had left.
        rig.Host.Time.TimeScale = 0f;
        rig.Host.Advance(1f);
        Assert.Equal(-30f, bar.AnchoredPosition.Y, 1);
        animator.UseUnscaledTime = true;
        rig.Host.Advance(1f);
        Assert.Equal(0f, bar.AnchoredPosition.Y);
    }

    [Fact]
    public void Playing_an_unknown_state_warns_and_changes_nothing()
    {
        using var rig = new UiRig();
        using LogCapture log = Log.Capture();
        Animator animator = UiFactory.Element(rig.Canvas, "stage").Object.AddComponent<Animator>();
        animator.AddState(new AnimatorState("Customise", 0.5f).MoveLocal(new Vector3(0f, 1f, 0f)));
        // No state of this name was added. Nothing has played before it either, so CurrentState
        // must still be null.
        animator.Play("Orginal");
        Assert.Null(animator.CurrentState);
        Assert.False(animator.IsPlaying);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("Orginal"));
    }
}

/*
 * Boots the splash component on a test game host and checks the consent panel, the load into the
 * menu scene, the progress text and bar, and the policy links. Boot wires a Splash to bare UI
 * objects by hand, while the constructor registers a menu scene whose build is spread over several
 * steps. The test methods then press the splash's handlers directly and advance the host frame by
 * frame. Stored consent decides which path a boot takes, so a test that wants to go straight to
 * loading sets it before calling Boot.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Boot;

public sealed class SplashTests : IDisposable
{
    private readonly GameHost _game = new();
    private int _menuBuilt;

    public SplashTests()
    {
        // A menu that takes a few frames to build, so the progress has steps to show.
        _game.Host.Scenes.Register(Splash.MenuScene, scene => Steps(scene));
    }

    public void Dispose() => _game.Dispose();

    private IEnumerable<float> Steps(Scene scene)
    {
        // An iterator body runs only when it is first advanced, so this counts builds that have
        // really begun, not mere calls to Steps.
        _menuBuilt++;
        // The progress test expects this step to show as 05% with the bar at 0.05, which is the
        // value times 0.9: 0.0556 × 0.9 = 0.05.
        yield return 0.05f / 0.9f;
        yield return 0.5f;
        yield return 0.8f;
        scene.CreateObject("menu root");
    }

    private sealed class Parts
    {
        /// <summary>
        /// The fields hold null until Boot has filled them, so a Parts is usable only once Boot has
        /// returned it.
        /// </summary>
        public Splash Splash = null!;
        public SceneObject Panel = null!;
        public SceneObject Tick = null!;
        public Button Continue = null!;
        public Text Progress = null!;
        public Image Fill = null!;
    }

    private Parts Boot()
    {
        var parts = new Parts();
        parts.Splash = Build.Component<Splash>(_game.Host, (s, o) =>
        {
            // Panel and tick start hidden and the button starts disabled, so a test that finds one
            // of them on knows that the splash switched it.
            parts.Panel = Build.Child(o, "Policy", active: false);
            parts.Tick = Build.Child(parts.Panel, "Tick", active: false);
            parts.Continue = Build.Child(parts.Panel, "Continue").AddComponent<Button>();
            parts.Continue.Interactable = false;
            parts.Progress = Build.Child(o, "Progress").AddComponent<Text>();
            parts.Fill = Build.Child(o, "Fill").AddComponent<Image>();
            s.PolicyPanel = parts.Panel;
            s.tickObj = parts.Tick;
            s.progressText = parts.Progress;
            s.FillBar = parts.Fill;
        });
        return parts;
    }

    [Fact]
    public void First_launch_asks_for_consent_the_box_toggles_and_continue_remembers_it()
    {
        Parts boot = Boot();
        Assert.True(boot.Panel.ActiveSelf);
        // The load would advance during these frames if it did not wait for consent, and the
        // counter would leave zero.
        _game.Host.RunFrames(10);
        Assert.Equal(0, _menuBuilt); // nothing loads until the player accepts

        // Each call flips the tick and the button together, so the second call below returns both
        // to their starting state.
        boot.Splash.IAgree(boot.Continue);
        Assert.True(boot.Tick.ActiveSelf);
        Assert.True(boot.Continue.Interactable);
        boot.Splash.IAgree(boot.Continue);
        Assert.False(boot.Tick.ActiveSelf);
        Assert.False(boot.Continue.Interactable);
        Assert.False(PrefManager.IsPolicyAccept); // the box alone stores nothing

        boot.Splash.Continue();
        boot.Splash.Continue(); // a second press does not load twice
        Assert.True(PrefManager.IsPolicyAccept);
        Assert.False(boot.Panel.ActiveSelf);
        Assert.True(_game.Host.RunUntil(() => _game.Host.Scenes.ActiveSceneName == Splash.MenuScene, 200));
        Assert.Equal(1, _menuBuilt);
        Assert.True(boot.Splash.IsDestroyed); // the boot scene went with the load

        // The next launch goes straight to loading.
        Parts again = Boot();
        // The second boot runs on the same host with consent still stored, so the panel stays as
        // it was built.
        Assert.False(again.Panel.ActiveSelf);
        // Waits only for the second build to begin, not for the menu to become active.
        Assert.True(_game.Host.RunUntil(() => _menuBuilt == 2, 10));
    }

    [Fact]
    public void The_progress_reads_00_then_the_rounded_percentage_then_100_with_a_full_bar_for_half_a_second()
    {
        // Must come before Boot, or the splash would open the panel and wait for an answer.
        PrefManager.IsPolicyAccept = true;
        Parts boot = Boot();
        Assert.Equal("", boot.Progress.Value); // the routine waits a frame before it starts the load
        var seen = new List<(string Text, float Fill)>();
        // The count of 200 bounds the loop, so a load that never finishes fails the assertions
        // below instead of hanging the run.
        while (_game.Host.Scenes.ActiveSceneName != Splash.MenuScene && seen.Count < 200)
        {
            _game.Host.Step();
            seen.Add((boot.Progress.Value, boot.Fill.FillAmount));
        }

        Assert.Equal("00%", seen[0].Text); // the first frame starts the load, before any progress is reported
        Assert.Equal("05%", seen[1].Text);
        // Rounding to three decimals keeps the float error left by 0.05 / 0.9 from breaking the
        // exact tuple comparison.
        Assert.Contains(("05%", 0.05f), seen.Select(s => (s.Text, MathF.Round(s.Fill, 3))));
        List<(string Text, float Fill)> full = seen.Where(s => s.Text == "100%").ToList();
        Assert.All(full, s => Assert.Equal(1f, s.Fill));
        // Half a second of 60 Hz frames holds the full bar before the menu is let in.
        Assert.InRange(full.Count, 30, 32);
    }

    [Theory]
    [InlineData(0f, "00%")]
    [InlineData(0.05f, "05%")]
    [InlineData(0.456f, "46%")]
    [InlineData(0.9f, "90%")]
    [InlineData(1f, "100%")]
    public void Progress_is_a_rounded_percentage_of_at_least_two_digits(float progress, string text)
    {
        // The cases cover padding (5 becomes 05), rounding (45.6 becomes 46) and three digits left
        // whole at 100.
        Assert.Equal(text, Splash.FormatPercent(progress));
    }

    [Fact]
    public void The_policy_links_open_their_pages_and_a_link_that_is_not_web_is_refused()
    {
        Parts boot = Boot();
        boot.Splash.Links = new Quorvale.Game.Content.Settings.GameLinks { PrivacyPolicy = "https://example.com/privacy", TermsOfUse = "file:///etc/passwd" };
        using LogCapture log = Log.Capture();
        boot.Splash.PrivacyPolicy();
        boot.Splash.TermOfUse();
        // Single throws unless exactly one page was opened, so it also proves that the file link
        // never reached the opener.
        Assert.Equal("https://example.com/privacy", _game.Host.UrlsOpened!.Opened.Single().ToString());
        Assert.Single(log.Messages(LogLevel.Error));
    }
}

/*
 * Holds the live state behind the gallery's widgets. UiGallery.Build attaches it to the canvas,
 * fills in its widget references and hands its methods to buttons, toggles and sliders as
 * callbacks. Those callbacks change the state and mostly end in Report, which writes the status
 * line and plays the click. Each frame the fills are computed afresh from the scene clock, so they
 * keep no state. The references may be null, and a method skips what is missing.
 */
using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Audio;

namespace Quorvale.Game.Content.Showcase.Ui;

/// <summary>
/// The gallery's behaviour: animates the fills, plays the click sound and the engine loop,
/// reports what was used in the status line, keeps the room list, and opens and closes the
/// drawer (Escape is its back action).
/// </summary>
public sealed class GalleryState : Behaviour
{
    /// <summary>
    /// In order of adding, so the last entry is the newest and the one RemoveRoom takes.
    /// </summary>
    private readonly List<SceneObject> _rooms = new();
    /// <summary>
    /// Null until the engine is first switched on, then kept and reused.
    /// </summary>
    private AudioSource? _engine;
    /// <summary>
    /// Remembers the slider's value while there is no source yet, so the engine starts at the pitch
    /// last chosen.
    /// </summary>
    private float _revs = 1f;
    /// <summary>
    /// Goes up and is not lowered by removal, so names do not repeat: after Room 6 is removed, the
    /// next is Room 7.
    /// </summary>
    private int _roomSerial;

    public Text? Status { get; set; }

    public AudioSource? Clicks { get; set; }

    public Image? LoadingBar { get; set; }

    public Text? LoadingText { get; set; }

    public Image? Radial { get; set; }

    public Image? Vertical { get; set; }

    public ScrollList? Rooms { get; set; }

    public SceneObject? Drawer { get; set; }

    public SceneObject? Dim { get; set; }

    public Animator? DrawerAnimator { get; set; }

    public Animator? TopBarAnimator { get; set; }

    public RectTransform? TopBar { get; set; }

    public int ClickCount { get; set; }

    public int RoomCount => _rooms.Count;

    /// <summary>
    /// The drawer stays active while it slides out, so being active is not enough. A closing drawer
    /// counts as closed, and toggling it in mid-slide opens it again.
    /// </summary>
    public bool DrawerOpen => Drawer is { ActiveSelf: true } && DrawerAnimator?.CurrentState != "MoreOptionOut";

    public void Report(string text)
    {
        if (Status != null)
        {
            Status.Value = text;
        }
        Clicks?.PlayOneShot(GameClips.Get(GameClips.ButtonClick), 0.8f);
    }

    public void ToggleDrawer()
    {
        if (Drawer == null || DrawerAnimator == null)
        {
            return;
        }
        if (DrawerOpen)
        {
            // The dimming goes at once, but the drawer is left active: its closing state switches
            // it off when the slide ends.
            Dim?.SetActive(false);
            DrawerAnimator.Play("MoreOptionOut");
            Report("Drawer closed");
        }
        else
        {
            // The animator sits on the drawer's own object, so that has to be active before the
            // state is played.
            Drawer.SetActive(true);
            Dim?.SetActive(true);
            DrawerAnimator.Play("MoreOptionIn");
            Report("Drawer opened");
        }
    }

    public void ToggleTopBar()
    {
        if (TopBarAnimator == null)
        {
            return;
        }
        // Any state other than TopBarHide counts as shown.
        bool hidden = TopBarAnimator.CurrentState == "TopBarHide";
        TopBarAnimator.Play(hidden ? "TopBarShow" : "TopBarHide");
        Report(hidden ? "Top bar shown" : "Top bar hidden");
    }

    public void AddRoom()
    {
        if (Rooms?.Content == null)
        {
            return;
        }
        int n = ++_roomSerial;
        string name = "Room " + n.ToString(CultureInfo.InvariantCulture);
        // The count is the last digit of the serial number: Room 7 shows 7/10 and Room 10 shows
        // 0/10.
        Button row = UiFactory.Button(Rooms.Content, name, $"{name}   {n % 10}/10", new Vector2(0f, 80f), () => Report("Selected " + name), new Colour(0.22f, 0.25f, 0.32f));
        _rooms.Add(row.Object);
    }

    public void RemoveRoom()
    {
        if (_rooms.Count == 0)
        {
            Report("No rooms left");
            return;
        }
        SceneObject last = _rooms[^1];
        _rooms.RemoveAt(_rooms.Count - 1);
        Destroy(last);
        Report("Removed " + last.Name);
    }

    public void SetEngine(bool on)
    {
        if (on)
        {
            _engine ??= Object.AddComponent<AudioSource>();
            _engine.Clip = VehicleClips.Engine;
            _engine.Loop = true;
            _engine.Volume = 0.6f;
            _engine.Pitch = _revs;
            _engine.Play();
        }
        else
        {
            _engine?.Stop();
        }
        Report(on ? "Engine on" : "Engine off");
    }

    public void SetRevs(float revs)
    {
        _revs = revs;
        if (_engine != null)
        {
            _engine.Pitch = revs;
        }
    }

    protected override void OnStart()
    {
        // Paired with the removal in OnDestroyed, so the UI system does not keep calling a
        // destroyed gallery.
        UiSystem.For(Host).Back.Add(Back);
    }

    protected override void OnDestroyed()
    {
        Host.GetSystem<UiSystem>()?.Back.Remove(Back);
    }

    protected override void OnFrame()
    {
        // A loading bar that fills in four seconds, holds, and starts again.
        float t = (Time.TimeSinceStart % 5f) / 4f;
        // In the fifth second t runs from 1 to 1.25 and the clamp holds the bar full: 2 s gives
        // 0.5, 4.5 s gives 1.125 and so 1.
        float progress = Math.Clamp(t, 0f, 1f);
        if (LoadingBar != null)
        {
            LoadingBar.FillAmount = progress;
        }
        if (LoadingText != null)
        {
            LoadingText.Value = (progress * 100f).ToString("00", CultureInfo.InvariantCulture) + "%";
        }
        if (Radial != null)
        {
            Radial.FillAmount = (Time.TimeSinceStart % 3f) / 3f;
        }
        if (Vertical != null)
        {
            // Swings between 0 and 1 around one half, once in about 3.7 s (2 pi / 1.7).
            Vertical.FillAmount = 0.5f + (0.5f * MathF.Sin(Time.TimeSinceStart * 1.7f));
        }
    }

    private void Back()
    {
        if (DrawerOpen)
        {
            ToggleDrawer();
        }
    }
}

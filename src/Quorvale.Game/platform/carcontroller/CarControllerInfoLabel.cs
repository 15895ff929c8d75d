using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// The car controller's info label: a line of text shown for a few seconds over the
/// driving screen (room messages, hints). The latest one to wake is <see cref="Instance"/>.
/// </summary>
public sealed class CarControllerInfoLabel : Behaviour
{
    public const float DefaultSeconds = 4f;

    private float _left;

    /// <summary>The scene's label, or null when there is none.</summary>
    public static CarControllerInfoLabel? Instance => PerHost.Instance<CarControllerInfoLabel>();

    public Text? Label { get; set; }

    /// <summary>The message showing now; empty while hidden.</summary>
    public string Message => _left > 0f ? Label?.Value ?? "" : "";

    public void Show(string message, float seconds = DefaultSeconds)
    {
        Label ??= GetComponentInChildren<Text>(includeInactive: true);
        if (Label == null)
        {
            return;
        }
        Label.Value = message;
        Label.Object.SetActive(true);
        _left = Math.Max(0.01f, seconds);
    }

    protected override void OnWake()
    {
        PerHost.Claim(this);
        Label ??= GetComponentInChildren<Text>(includeInactive: true);
        Label?.Object.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_left <= 0f)
        {
            return;
        }
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            Label?.Object.SetActive(false);
        }
    }

    protected override void OnDestroyed()
    {
        PerHost.Release(this);
    }
}

using Quorvale.Engine.Core;

namespace Quorvale.Game.Gameplay;

/// <summary>
/// The open-city scene's controller, reached through <see cref="Instance"/>. For now it
/// only holds what the player car's stunt detector reads: its presence (a gameplay scene)
/// and the <see cref="UIManager"/> on the same object.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The <see cref="UIManager"/> on the same object.</summary>
    public UIManager? uiManager;

    /// <summary>The scene's controller; null when there is none (or it was destroyed).</summary>
    public static GameManager? Instance => PerHost.Instance<GameManager>();

    // Set on wake rather than start: the player car is made while the scene is built and
    // its detector looks for the controller when it starts.
    protected override void OnWake()
    {
        PerHost.Claim(this);
        uiManager = GetComponent<UIManager>();
    }

    protected override void OnStart()
    {
        PerHost.Claim(this);
        uiManager ??= GetComponent<UIManager>();
    }

    protected override void OnDestroyed()
    {
        PerHost.Release(this);
    }
}

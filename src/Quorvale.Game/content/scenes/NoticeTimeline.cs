using System.Collections;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// A gameplay notice's animation: each time the notice is shown it stays up for
/// <see cref="Seconds"/> (game time) and then hides itself, so showing it again replays it.
/// </summary>
public sealed class NoticeTimeline : Behaviour
{
    public float Seconds = 2f;

    protected override void OnEnabled() => StartRoutine(Play());

    private IEnumerator Play()
    {
        yield return Wait.Seconds(Seconds);
        Object.SetActive(false);
    }
}

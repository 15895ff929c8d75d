using System.Collections;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Boot;

/// <summary>
/// The scene-change routines the scene controllers run as their <c>LoadScene</c>, one
/// per variant, each polling its load once a frame until the new scene has replaced the
/// current one. A routine lives on its controller, so the change that destroys the
/// controller ends the routine with it. A name that is not a scene leaves the loading
/// display up (the engine logs it).
/// <list type="bullet">
/// <item><see cref="HeldUntilBuilt"/>: the menu's free drive and the level buttons: a frame's
/// wait, the caller's preparations, a held load let in as soon as it is built.</item>
/// <item><see cref="Unheld"/>: the race start: the load starts at once and is never held.</item>
/// <item><see cref="HeldWithPause"/>: the gameplay scene's home and replay: a second's pause
/// once built, then in.</item>
/// <item><see cref="AfterDelay"/>: the multiplayer scene's home: a wait, then a plain load.</item>
/// </list>
/// The boot screen's variant, with its progress display, is <see cref="Splash.LoadScene"/>.
/// </summary>
public static class SceneLoading
{
    /// <summary>Waits a frame, runs <paramref name="beforeLoad"/>, loads with activation held and lets the scene in once built.</summary>
    public static IEnumerator HeldUntilBuilt(SceneManager scenes, string scene, Action? beforeLoad = null)
    {
        yield return null;
        beforeLoad?.Invoke();
        SceneLoadOperation? operation = scenes.LoadSceneAsync(scene);
        if (operation == null)
        {
            yield break;
        }
        operation.AllowActivation = false;
        while (!operation.IsDone)
        {
            if (operation.Progress >= 0.9f)
            {
                operation.AllowActivation = true;
            }
            yield return null;
        }
    }

    /// <summary>Starts the load at once without holding it, then runs <paramref name="afterStart"/>.</summary>
    public static IEnumerator Unheld(SceneManager scenes, string scene, Action? afterStart = null)
    {
        SceneLoadOperation? operation = scenes.LoadSceneAsync(scene);
        if (operation == null)
        {
            yield break;
        }
        afterStart?.Invoke();
        while (!operation.IsDone)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Runs <paramref name="beforeWait"/>, waits a frame, runs <paramref name="beforeLoad"/>,
    /// loads with activation held and runs <paramref name="afterStart"/>; once built, waits
    /// a second (scaled time) and lets the scene in.
    /// </summary>
    public static IEnumerator HeldWithPause(SceneManager scenes, string scene, Action? beforeWait = null, Action? beforeLoad = null, Action? afterStart = null)
    {
        beforeWait?.Invoke();
        yield return null;
        beforeLoad?.Invoke();
        SceneLoadOperation? operation = scenes.LoadSceneAsync(scene);
        if (operation == null)
        {
            yield break;
        }
        operation.AllowActivation = false;
        afterStart?.Invoke();
        while (!operation.IsDone)
        {
            if (operation.Progress >= 0.9f && !operation.AllowActivation)
            {
                yield return Wait.Seconds(1f);
                operation.AllowActivation = true;
                yield return null;
                continue;
            }
            yield return null;
        }
    }

    /// <summary>Waits <paramref name="seconds"/> (scaled time), runs <paramref name="beforeLoad"/>, then loads the scene in one go.</summary>
    public static IEnumerator AfterDelay(SceneManager scenes, string scene, float seconds, Action? beforeLoad = null)
    {
        yield return Wait.Seconds(seconds);
        beforeLoad?.Invoke();
        scenes.LoadScene(scene);
    }
}

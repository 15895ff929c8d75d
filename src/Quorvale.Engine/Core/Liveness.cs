namespace Quorvale.Engine.Core;

/// <summary>
/// Presence tests for objects that may have been destroyed: game code checks
/// <c>x.Exists()</c> where a destroyed object must count as absent.
/// </summary>
public static class Liveness
{
    public static bool Exists(this SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public static bool Exists(this Component? component) => component != null && !component.IsDestroyed;
}

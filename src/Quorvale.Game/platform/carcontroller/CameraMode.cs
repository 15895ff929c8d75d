namespace Quorvale.Game.Platform.CarController;

/// <summary>How the player camera shows the car, in the order the camera button steps through them.</summary>
public enum CameraMode
{
    /// <summary>Third person, chasing from behind.</summary>
    TPS,

    /// <summary>First person, from the driver's seat (the interior engine sound plays).</summary>
    FPS,

    /// <summary>From high above, nose up the screen.</summary>
    TOP,

    /// <summary>From fixed spots along the way, watching the car pass.</summary>
    CINEMATIC,
}

namespace Quorvale.Engine.Rendering;

/// <summary>What a camera does to its part of the screen before drawing.</summary>
public enum CameraClearMode
{
    /// <summary>A sky gradient from the horizon colour up to the sky colour (also the fog colour).</summary>
    Sky = 0,

    /// <summary>The background colour.</summary>
    SolidColour = 1,

    /// <summary>Only depth, so this camera draws over an earlier one.</summary>
    DepthOnly = 2,

    /// <summary>Nothing.</summary>
    None = 3,
}

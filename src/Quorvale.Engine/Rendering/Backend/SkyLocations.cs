/*
 * Looks up by name the uniforms the sky fragment shader declares, once per loaded program, so
 * drawing can set them by integer location.
 */
using Raylib_cs;

namespace Quorvale.Engine.Rendering.Backend;

/// <summary>Uniform locations of the sky program.</summary>
internal readonly record struct SkyLocations(int InverseViewProjection, int Sky, int Horizon, int Ground, int SunDirection, int SunColour)
{
    /// <summary>
    /// Arguments are positional and all int, so their order must match the record's parameters.
    /// </summary>
    public static SkyLocations Of(Raylib_cs.Shader s) => new(
        Raylib.GetShaderLocation(s, "inverseViewProjection"),
        Raylib.GetShaderLocation(s, "skyColour"),
        Raylib.GetShaderLocation(s, "horizonColour"),
        Raylib.GetShaderLocation(s, "groundColour"),
        Raylib.GetShaderLocation(s, "sunDirection"),
        Raylib.GetShaderLocation(s, "sunColour"));
}

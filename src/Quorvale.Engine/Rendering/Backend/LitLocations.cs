/*
 * Resolves the lit shader's uniform names to integer locations, so drawing sets values without
 * searching by string. Locations belong to one linked program, so LoadProgram calls Of for each
 * variant it compiles and keeps the result beside that variant's shader. ApplyViewUniforms and
 * SetMaterialUniforms then pair the two; a set taken from another program would write to the wrong
 * uniforms.
 */
using Raylib_cs;

namespace Quorvale.Engine.Rendering.Backend;

/// <summary>Uniform locations of the lit program, looked up once.</summary>
internal readonly record struct LitLocations(
    int BaseColour, int Glossiness, int Metallic, int Emission, int Unlit, int ReceiveShadows,
    int CameraPosition, int SunDirection, int SunColour, int AmbientSky, int AmbientGround, int SkyColour, int HorizonColour,
    int FogOn, int FogRange, int FogColour,
    int ShadowOn, int ShadowTexel, int ShadowBias, int ShadowFade, int ShadowNormalOffset, int LightViewProjection,
    int LightCount, int LightPositionRange, int LightColour, int LightDirectionCone, int LightInnerCone)
{
    /// <summary>
    /// The arguments are positional and all plain ints, so their order must match the record's
    /// parameter list exactly; a swapped pair would still compile. A name that is not active in
    /// this variant gives -1, and setting a value at -1 has no effect.
    /// </summary>
    public static LitLocations Of(Raylib_cs.Shader s) => new(
        Raylib.GetShaderLocation(s, "baseColour"),
        Raylib.GetShaderLocation(s, "glossiness"),
        Raylib.GetShaderLocation(s, "metallic"),
        Raylib.GetShaderLocation(s, "emission"),
        Raylib.GetShaderLocation(s, "unlit"),
        Raylib.GetShaderLocation(s, "receiveShadows"),
        Raylib.GetShaderLocation(s, "cameraPosition"),
        Raylib.GetShaderLocation(s, "sunDirection"),
        Raylib.GetShaderLocation(s, "sunColour"),
        Raylib.GetShaderLocation(s, "ambientSky"),
        Raylib.GetShaderLocation(s, "ambientGround"),
        Raylib.GetShaderLocation(s, "skyColour"),
        Raylib.GetShaderLocation(s, "horizonColour"),
        Raylib.GetShaderLocation(s, "fogOn"),
        Raylib.GetShaderLocation(s, "fogRange"),
        Raylib.GetShaderLocation(s, "fogColour"),
        Raylib.GetShaderLocation(s, "shadowOn"),
        Raylib.GetShaderLocation(s, "shadowTexel"),
        Raylib.GetShaderLocation(s, "shadowBias"),
        Raylib.GetShaderLocation(s, "shadowFade"),
        Raylib.GetShaderLocation(s, "shadowNormalOffset"),
        Raylib.GetShaderLocation(s, "lightViewProjection"),
        Raylib.GetShaderLocation(s, "lightCount"),
        Raylib.GetShaderLocation(s, "lightPositionRange"),
        Raylib.GetShaderLocation(s, "lightColour"),
        Raylib.GetShaderLocation(s, "lightDirectionCone"),
        Raylib.GetShaderLocation(s, "lightInnerCone"));
}

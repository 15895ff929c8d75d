namespace Quorvale.Engine.Audio;

/// <summary>
/// How a positional source fades with distance d from the listener, between its minimum
/// distance m and maximum distance M (full volume closer than m, silent beyond M):
/// <list type="bullet">
/// <item><see cref="Logarithmic"/>: the natural inverse-distance fall-off m / d, tapered by
/// (M - d) / (M - m) so it reaches silence at M instead of cutting off there;</item>
/// <item><see cref="Linear"/>: straight from 1 at m to 0 at M.</item>
/// </list>
/// </summary>
public enum AudioRolloff
{
    Logarithmic,
    Linear,
}

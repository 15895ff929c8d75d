using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// The small formulas the vehicle components share, kept in one place so the engine
/// sound, the turbo, the tachometer and the gauges all read the same numbers.
/// Lerp here is always <see cref="MathUtil.Lerp"/>: t is clamped to 0..1.
/// </summary>
internal static class VehicleFormulas
{
    /// <summary>Metres per second to miles per hour.</summary>
    public const float MphPerMetrePerSecond = 2.2369363f;

    /// <summary>Steer angle in degrees: full lock at standstill, fading to the lowest lock at the fade speed (m/s).</summary>
    public static float SteerAngle(float maxSteer, float lowestSteer, float speedMetresPerSecond, float speedSteerRate, float steer) =>
        MathUtil.Lerp(maxSteer, lowestSteer, speedSteerRate == 0f ? 1f : speedMetresPerSecond / speedSteerRate) * steer;

    /// <summary>
    /// Engine rpm read off a driven wheel: the wheel rpm scaled by the shift rate, lifted
    /// by idle and divided down by the gear number, kept between idle and the top.
    /// </summary>
    public static float EngineRpmFromWheel(float wheelRpm, float shiftRate, float idleRpm, float maxRpm, int gear) =>
        Math.Clamp((MathF.Abs(2f * wheelRpm / 1.5f) * shiftRate + idleRpm) / (gear + 1), idleRpm, Math.Max(idleRpm, maxRpm));

    /// <summary>
    /// Where the engine sits between idle and the top, for the sound's pitch and the
    /// tachometer. Idle itself reads a little above 0 (idle / 1.5 is the zero point).
    /// </summary>
    public static float RevFraction(float rpm, float idleRpm, float maxRpm)
    {
        float span = idleRpm + maxRpm;
        return span == 0f ? 0f : (rpm - idleRpm / 1.5f) / span;
    }

    /// <summary>Tachometer needle target in degrees: 30 at idle / 1.5, growing with rpm.</summary>
    public static float TachoAngle(float rpm, float idleRpm, float maxRpm) =>
        maxRpm * RevFraction(rpm, idleRpm, maxRpm) / 35f + 30f;

    /// <summary>Crash volume from the collision's impulse: force in newtons over 5000, within the volume range.</summary>
    public static float CrashVolume(Vector3 impulse, float fixedDeltaTime, float minVolume, float maxVolume)
    {
        float force = fixedDeltaTime > 0f ? (impulse / fixedDeltaTime).Length() : 0f;
        return Math.Clamp(force / 5000f, minVolume, Math.Max(minVolume, maxVolume));
    }

    /// <summary>Sideways stiffness of a spun-out driven wheel: very loose when only some wheels are driven.</summary>
    public static float SpinoutSidewaysStiffness(int poweredWheels, int wheelCount) =>
        poweredWheels < wheelCount ? poweredWheels * 0.02f : 0.6f;

    /// <summary>
    /// The gear display: "R" while a driven wheel turns backwards faster than 5 rpm,
    /// "N" at idle or during a change, else the gear counted from 1.
    /// </summary>
    public static string GearLabel(bool drivenWheelBackwards, float engineRpm, float idleRpm, bool shifting, int gear)
    {
        if (drivenWheelBackwards)
        {
            return "R";
        }
        if (engineRpm <= idleRpm || shifting)
        {
            return "N";
        }
        return gear == 0 ? "1" : (gear + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A speed as a whole number, halves to even ("37.5" shows "38", "36.5" shows "36").</summary>
    public static string WholeNumber(float value) => Fixed(value, 0);

    /// <summary>
    /// A number with a fixed count of decimals, the same on every locale, and never "-0" or
    /// "-0.00": a value that rounds to zero reads as zero.
    /// </summary>
    public static string Fixed(float value, int decimals)
    {
        if (!float.IsFinite(value))
        {
            return "0";
        }
        // Adding +0 turns a negative zero into a positive one.
        float rounded = MathF.Round(value, decimals, MidpointRounding.ToEven) + 0f;
        return rounded.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }

    /// <summary>Engine revolutions as a player reads them: a whole number, never below zero.</summary>
    public static string Rpm(float rpm) => WholeNumber(MathF.Max(0f, rpm));

    /// <summary>A number in its plain form, no fixed decimals, the same on every locale.</summary>
    public static string Plain(float value) => value.ToString(CultureInfo.InvariantCulture);
}

/*
 * Drives one demo vehicle through a fixed script and condenses the readings into a Result. Run
 * builds its own world, so calls share no state, then goes through settling, full throttle,
 * braking, a short coast and the slalom in that order, each phase starting from the state the last
 * one left. Speeds are measured in m/s along the car's nose and converted to km/h when the Result
 * is made. Header and Row print the results as a table and have to keep the same columns.
 */
using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Content.Vehicles;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>
/// The scripted drive of one demo vehicle on flat ground: 10 s at full throttle, the foot
/// brake held until the car stops, then a slalom at about 35 mph. Reports what a driver
/// would notice: top speed, 0–100 km/h time, stopping distance, and whether it stayed upright.
/// </summary>
public static class DemoDrive
{
    public const float ThrottleSeconds = 10f;
    /// <summary>
    /// The first 3 s go straight while the speed builds, which leaves 13 s of weaving, a little
    /// over four cycles.
    /// </summary>
    public const float SlalomSeconds = 16f;
    /// <summary>
    /// 100 km/h in metres per second, about 27.8, the unit that ForwardSpeed returns.
    /// </summary>
    private const float HundredKmh = 100f / 3.6f;

    /// <summary>
    /// ZeroToHundredSeconds is null when the car did not reach 100 km/h under full throttle. The
    /// two Up values are the smallest vertical part of the car's up vector: 1 is level, 0 is lying
    /// on its side, negative is past that.
    /// </summary>
    public sealed record Result(
        string Name,
        float TopSpeedKmh,
        float? ZeroToHundredSeconds,
        float BrakeFromKmh,
        float StoppingDistance,
        float StoppingSeconds,
        float SlalomMinUp,
        float LowestUp,
        Vector3 FinalPosition,
        Quaternion FinalRotation)
    {
        /// <summary>
        /// 0.5 corresponds to a tilt of 60 degrees. The test uses the worst moment of the drive, so
        /// a car that tips further and then recovers still counts as not upright.
        /// </summary>
        public bool Upright => LowestUp > 0.5f;

        /// <summary>
        /// The invariant culture keeps the decimal point the same on machines with other regional
        /// settings.
        /// </summary>
        public string Row() => string.Format(
            CultureInfo.InvariantCulture,
            "| {0,-8} | {1,7:0.0} | {2,8} | {3,9:0.0} | {4,10:0.0} | {5,6:0.0} | {6,7} |",
            Name,
            TopSpeedKmh,
            ZeroToHundredSeconds is float t ? t.ToString("0.00", CultureInfo.InvariantCulture) : "—",
            BrakeFromKmh,
            StoppingDistance,
            StoppingSeconds,
            Upright ? "yes" : "NO");
    }

    public const string Header =
        "| vehicle  | top km/h | 0-100 s | brake from | stop dist m | stop s | upright |\n" +
        "|----------|---------:|--------:|-----------:|------------:|-------:|:-------:|";

    public static Result Run(string name)
    {
        using HeadlessHost host = VehicleWorld.NewHost();
        VehicleWorld.Ground(host);
        Template template = DemoVehicles.CreateTemplate(VehicleSetups.Load(name));
        SceneObject car = host.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        TestDriver driver = car.AddComponent<TestDriver>();
        VehicleControl vc = car.GetComponent<VehicleControl>()!;
        // The car is placed slightly above the ground, so a second passes for it to drop and come
        // to rest on its springs before timing starts.
        host.Advance(1f);

        float lowestUp = 1f;
        float top = 0f;
        float? zeroToHundred = null;
        driver.Accel = 1f;
        int steps = (int)(ThrottleSeconds / VehicleWorld.Step);
        for (int i = 1; i <= steps; i++)
        {
            host.Step();
            float speed = ForwardSpeed(vc);
            top = MathF.Max(top, speed);
            // The null check keeps the first crossing, so later steps above the mark do not
            // overwrite the time.
            if (zeroToHundred == null && speed >= HundredKmh)
            {
                // i counts from 1 because the step has already run, so crossing on step 250 at
                // 0.02 s gives 5 s. The time is exact to one step.
                zeroToHundred = i * VehicleWorld.Step;
            }
            lowestUp = MathF.Min(lowestUp, vc.Transform.Up.Y);
        }

        float brakeFrom = ForwardSpeed(vc);
        Vector3 brakeStart = vc.Transform.Position;
        driver.Accel = -1f;
        int brakeSteps = 0;
        // The loop ends just above standstill because a pedal held further would start the car
        // reversing. The 3000 step cap ends it for a car that does not stop, whose long
        // StoppingSeconds then shows the problem.
        while (ForwardSpeed(vc) > 0.3f && brakeSteps < 3000)
        {
            host.Step();
            brakeSteps++;
            lowestUp = MathF.Min(lowestUp, vc.Transform.Up.Y);
        }
        // Height is dropped, so a body that dips or rises on its springs does not lengthen the
        // stop. This is the straight line between the two points, not the path driven.
        float stopDistance = Vector3.Distance(Flat(brakeStart), Flat(vc.Transform.Position));
        driver.Accel = 0f;
        host.Advance(1f);

        // Slalom: hold about 35 mph and weave, a full left-right cycle every 3 s.
        float slalomUp = 1f;
        float t = 0f;
        // The plan keeps its own clock, advanced by one step per call. At t = 3.75 the sine is at
        // its peak and the steering is 0.8, and at t = 5.25 it is -0.8.
        driver.Plan = d =>
        {
            t += VehicleWorld.Step;
            d.Accel = vc.m_currentSpeed < 35f ? 0.8f : 0f;
            d.Steer = t < 3f ? 0f : 0.8f * MathF.Sin((t - 3f) * MathF.Tau / 3f);
        };
        int slalomSteps = (int)(SlalomSeconds / VehicleWorld.Step);
        for (int i = 0; i < slalomSteps; i++)
        {
            host.Step();
            slalomUp = MathF.Min(slalomUp, vc.Transform.Up.Y);
        }
        lowestUp = MathF.Min(lowestUp, slalomUp);
        return new Result(name, top * 3.6f, zeroToHundred, brakeFrom * 3.6f, stopDistance, brakeSteps * VehicleWorld.Step,
            slalomUp, lowestUp, vc.Transform.Position, vc.Transform.Rotation);
    }

    /// <summary>
    /// Signed, unlike a plain speed: sideways sliding adds nothing and rolling backwards gives a
    /// negative value, which also ends the braking loop.
    /// </summary>
    private static float ForwardSpeed(VehicleControl vc) => Vector3.Dot(vc.m_Rigidbody!.Velocity, vc.Transform.Forward);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
